using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Plays the announced AI utterances one at a time, in play order within the current epoch, on the speaking pet's
/// mouth, as soon as each one's streamed audio is playable; watches the one playing until it has been heard to its
/// end, and reports every start, completion and interruption to the host.
/// </summary>
public sealed partial class PlaybackQueue : SingletonBehaviour<PlaybackQueue>
{
    /// <summary>Longest wait for audio of the head utterance, and for a missing chunk intake (real-time seconds).</summary>
    public const float StreamTimeoutSeconds = 5f;

    /// <summary>Time after start before a silent audio source counts as stopped.</summary>
    public const float AudioSourceStartGraceSeconds = 0.5f;

    /// <summary>Margin added to the computed end of the audible tail.</summary>
    public const float AudibleTailSafetySeconds = 0.15f;

    private const string PrepareEvent = "room.ai.chat.audio.play.prepare";
    private const string StopEvent = "room.ai.chat.audio.play.stop";
    private const string InterruptEvent = "room.ai.chat.audio.interrupt";
    private const string ClearEvent = "room.ai.chat.audio.clear";
    private const string AITextEvent = "room.ai.chat.ai.text";
    private const float RegisterRetrySeconds = 0.1f;

    /// <summary>Most utterances waiting at once.</summary>
    public int maxQueueSize = 8;

    // Sorted by play order; prepared and not yet started.
    private readonly List<QueueItem> queue = [];
    // AI text merged per message key and per message id; each remembers whether it last arrived whole.
    private readonly Dictionary<string, StreamedText> aiTextByKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StreamedText> aiTextByMessageId = new(StringComparer.Ordinal);
    private readonly HashSet<string> preparedKeys = new(StringComparer.Ordinal);
    private readonly HashSet<string> completedKeys = new(StringComparer.Ordinal);
    // Cancelled here: never prepared or played again.
    private readonly HashSet<string> invalidKeys = new(StringComparer.Ordinal);
    private readonly HashSet<string> aiTextBubbleSpeechKeys = new(StringComparer.Ordinal);
    private readonly HashSet<string> playbackBubbleSpeechKeys = new(StringComparer.Ordinal);
    // Refused for want of room: they can never start, so each is cancelled with a report when its turn comes.
    private readonly List<QueueItem> refusedItems = [];
    private QueueItem? currentPlaying;
    private string? currentUserId;
    private int currentEpoch;
    private int expectedPlayOrder = 1;
    private bool handlersRegistered;


    /// <summary>The device user, for speaker matching; null until room initialisation sets it.</summary>
    public string? CurrentUserId => currentUserId;

    public int CurrentEpoch => currentEpoch;

    public int ExpectedPlayOrder => expectedPlayOrder;

    /// <summary>The utterance being played, if any.</summary>
    public QueueItem? CurrentPlaying => currentPlaying;

    /// <summary>Utterances waiting, in play order.</summary>
    internal IReadOnlyList<QueueItem> Queue => queue;

    internal bool HandlersRegistered => handlersRegistered;

    internal bool IsKeyMarkedInvalid(string key) => invalidKeys.Contains(key);

    internal bool IsKeyPrepared(string key) => preparedKeys.Contains(key);

    internal bool IsKeyCompleted(string key) => completedKeys.Contains(key);

    /// <summary>Whether the bubble of the speech key was given its text from AI text, at playback start, or both.</summary>
    internal (bool FromAIText, bool AtPlayback) BubbleShown(string speechKey)
        => (aiTextBubbleSpeechKeys.Contains(speechKey), playbackBubbleSpeechKeys.Contains(speechKey));

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        RegisterHandlers();
    }

    protected override void Start()
    {
        RegisterHandlers();
    }

    protected override void Update()
    {
        Supervise(Time.RealtimeSinceStartup);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && currentPlaying is not null) AbortCurrentEpoch("app_paused");
    }

    protected override void OnDestroy()
    {
        CancelInvoke(nameof(RegisterHandlers));
        if (ProtocolDispatcher.Instance is { } dispatcher)
        {
            dispatcher.UnregisterHandler(PrepareEvent, OnPlayPrepare);
            dispatcher.UnregisterHandler(StopEvent, OnPlayStop);
            dispatcher.UnregisterHandler(InterruptEvent, OnInterrupt);
            dispatcher.UnregisterHandler(ClearEvent, OnClear);
            dispatcher.UnregisterHandler(AITextEvent, OnAIText);
        }
        handlersRegistered = false;
        StopCurrentPlay("destroyed", false);
        currentPlaying = null;
        queue.Clear();
    }

    /// <summary>Sets the device user; an empty id is refused.</summary>
    public void SetCurrentUserId(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            Log.Warning("[RoomAI][Playback] SetCurrentUserId ignored empty userId");
            return;
        }
        currentUserId = userId;
        Log.Debug("[RoomAI][Playback] currentUserId=" + userId);
    }

    public string? GetCurrentUserId() => currentUserId;

    // Also the target of the retry schedule: the dispatcher may come up after this component.
    private void RegisterHandlers()
    {
        if (handlersRegistered) return;
        if (ProtocolDispatcher.Instance is not { } dispatcher)
        {
            CancelInvoke(nameof(RegisterHandlers));
            Invoke(nameof(RegisterHandlers), RegisterRetrySeconds);
            return;
        }
        dispatcher.RegisterHandler(PrepareEvent, OnPlayPrepare);
        dispatcher.RegisterHandler(StopEvent, OnPlayStop);
        dispatcher.RegisterHandler(InterruptEvent, OnInterrupt);
        dispatcher.RegisterHandler(ClearEvent, OnClear);
        dispatcher.RegisterHandler(AITextEvent, OnAIText);
        handlersRegistered = true;
        Log.Debug("[RoomAI][Playback] handlers registered");
    }

    /// <summary>The message key of an utterance (same as the chunk intake's).</summary>
    public static string BuildKey(string? roomUserId, string? visitorUserId, int epoch, int playOrder, string? messageId, string? speakerId)
        => AudioChunkBuffer.BuildMessageKey(roomUserId, visitorUserId, epoch, playOrder, messageId, speakerId);

    // A blank text is no record; anything else must be a JSON object, or the mapping throws.
    private static T? ParseRecord<T>(string? json) where T : class
        => string.IsNullOrWhiteSpace(json) ? null : Json.FromJson<T>(json);

    /// <summary>
    /// The record of a host event's data (null for empty data); false, logged after <paramref name="failurePrefix"/>,
    /// when the data does not map. Faults of the work done with it are the dispatcher's to report.
    /// </summary>
    private static bool TryParseRecord<T>(string? json, string failurePrefix, out T? data) where T : class
    {
        try
        {
            data = ParseRecord<T>(json);
            return true;
        }
        catch (JsonMappingException ex)
        {
            Log.Error(failurePrefix + ex.Message);
            data = null;
            return false;
        }
    }
}
