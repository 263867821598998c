using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The view's authority on the current conversational turn (epoch): one chat session per pair of users (room
/// owner, talking user), one of them active. The chat intake and the playback queue ask it whether an incoming
/// epoch is current or stale.
/// </summary>
public sealed partial class ChatSessionManager : SingletonBehaviour<ChatSessionManager>
{
    /// <summary>Seconds on the game clock a session may stay untouched before it is removed.</summary>
    internal const float SESSION_TTL = 1800f;

    /// <summary>Seconds on the game clock between expiry sweeps.</summary>
    internal const float CLEANUP_INTERVAL = 60f;

    private const string RoomInitEvent = "room.init";
    private const string EpochUpdatedEvent = "room.ai.chat.epoch.updated";
    private const float DispatcherRetryDelay = 1.0f;

    private readonly Dictionary<string, ChatSession> _sessions = new(StringComparer.Ordinal);
    private float _lastCleanupTime;
    private bool _initialized;


    /// <summary>Key of the active session; null or empty when none is active.</summary>
    public string? ActiveSessionKey { get; private set; }

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Initialize();
    }

    protected override void Start()
    {
        // Already attempted at creation; there is no second try here.
        if (!_initialized) Initialize();
    }

    protected override void Update()
    {
        var now = Time.GameTime;
        if (now - _lastCleanupTime > CLEANUP_INTERVAL)
        {
            _lastCleanupTime = now;
            CleanupExpiredSessions(now);
        }
    }

    protected override void OnDestroy()
    {
        if (ProtocolDispatcher.Instance is { } dispatcher)
        {
            dispatcher.UnregisterHandler(RoomInitEvent, OnRoomInit);
            dispatcher.UnregisterHandler(EpochUpdatedEvent, OnEpochUpdated);
        }
    }

    private void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        if (ProtocolDispatcher.Instance is { } dispatcher) RegisterHandlers(dispatcher);
        else Invoke(nameof(TryInitDispatcher), DispatcherRetryDelay);
        Log.Debug("[ChatSession] 初始化完成");
    }

    // The one late attempt: a dispatcher that comes up even later never gets these two handlers.
    private void TryInitDispatcher()
    {
        if (ProtocolDispatcher.Instance is not { } dispatcher) return;
        RegisterHandlers(dispatcher);
        Log.Info("[ChatSession] 延迟注册成功");
    }

    private void RegisterHandlers(ProtocolDispatcher dispatcher)
    {
        dispatcher.RegisterHandler(RoomInitEvent, OnRoomInit);
        dispatcher.RegisterHandler(EpochUpdatedEvent, OnEpochUpdated);
    }
}
