using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Receives the host's streamed AI speech: validates every "room.ai.chat.audio.chunk", decodes its PCM into one
/// stream per utterance key, makes the streamed clip once enough is buffered, and cancels streams that time out,
/// run dry too long, belong to an old epoch or are interrupted. Cancelled keys keep a tombstone with a reason, so
/// late chunks are dropped silently and the playback queue can say why an utterance ended. It never plays anything
/// itself: the playback queue asks whether a key is playable, takes its clip, and releases it when done.
/// </summary>
public sealed partial class AudioChunkBuffer : SingletonBehaviour<AudioChunkBuffer>
{
    public const int DefaultSampleRate = 8000;
    public const int MinSampleRate = 4000;
    public const int MaxSampleRate = 48000;
    public const int MaxPcmBytesPerMessage = 12582912;
    public const int PrebufferMilliseconds = 750;
    public const int StreamTimeoutSeconds = 5;
    public const int MaxCumulativeUnderrunSeconds = 30;
    public const float InvalidReleaseGraceSeconds = 0.25f;

    private const string ChunkEvent = "room.ai.chat.audio.chunk";
    private const string InterruptEvent = "room.ai.chat.audio.interrupt";
    private const string ClearEvent = "room.ai.chat.audio.clear";
    private const float RegisterRetrySeconds = 0.1f;

    private readonly Dictionary<string, RoomAiAudioStream> streams = new(StringComparer.Ordinal);
    // The tombstones (invalid keys with their reasons) and the minimum accepted epoch.
    private readonly KeyLedger tombstones = new();
    private bool handlersRegistered;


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
        SweepStreams();
    }

    protected override void OnDestroy()
    {
        CancelInvoke(nameof(RegisterHandlers));
        if (ProtocolDispatcher.Instance is { } dispatcher)
        {
            dispatcher.UnregisterHandler(ChunkEvent, OnAudioChunk);
            dispatcher.UnregisterHandler(InterruptEvent, OnAudioInterrupt);
            dispatcher.UnregisterHandler(ClearEvent, OnAudioClear);
        }
        handlersRegistered = false;
        ClearAllBuffers();
    }

    // The dispatcher may come up after us: keep asking every 0.1 s until it exists.
    private void RegisterHandlers()
    {
        if (handlersRegistered) return;
        if (ProtocolDispatcher.Instance is not { } dispatcher)
        {
            CancelInvoke(nameof(RegisterHandlers));
            Invoke(nameof(RegisterHandlers), RegisterRetrySeconds);
            return;
        }
        // Chunks carry tens of kilobytes of base64: read them where they lie in the envelope.
        dispatcher.RegisterHandler(ChunkEvent, OnAudioChunk, OnAudioChunkData);
        dispatcher.RegisterHandler(InterruptEvent, OnAudioInterrupt);
        dispatcher.RegisterHandler(ClearEvent, OnAudioClear);
        handlersRegistered = true;
        Log.Debug("[RoomAI][AudioChunk] handlers registered");
    }

    /// <summary>True once the three host handlers are registered.</summary>
    internal bool HandlersRegistered => handlersRegistered;

    internal int MinimumAcceptedEpoch => tombstones.MinimumAcceptedEpoch;

    internal int StreamCount => streams.Count;
}
