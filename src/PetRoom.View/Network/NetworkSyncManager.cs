using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A multiplayer session for trying shared rooms without a server. In simulated mode it pretends to connect and
/// join, invents one wandering remote player and reports its states; in real mode its messages are only logged
/// (no transport is attached, so a real connection never completes). Nothing else in the view depends on it.
/// </summary>
public sealed partial class NetworkSyncManager : SingletonBehaviour<NetworkSyncManager>
{
    private const float ConnectDelay = 0.5f;
    private const float JoinDelay = 0.3f;

    public string serverUrl = "ws://localhost:8080/ws";

    /// <summary>Kept for scenes that set it; nothing reconnects.</summary>
    public float reconnectInterval = 3f;

    public float heartbeatInterval = 5f;
    public float syncInterval = 0.1f;
    public bool autoConnect;
    public bool useSimulateMode = true;

    [SerializeField] private bool isConnected;
    [SerializeField] private bool isInRoom;
    [SerializeField] private string localPlayerId = string.Empty;
    [SerializeField] private string currentRoomId = string.Empty;
    [SerializeField] private Player.PlayerType localPlayerType = Player.PlayerType.Owner;
    [SerializeField] private float lastSyncTime;
    [SerializeField] private float lastHeartbeatTime;

    private readonly Dictionary<string, PlayerStateData> remotePlayers = new(StringComparer.Ordinal);

    // A connect or join still waiting out its delay; a second request meanwhile is not started twice.
    private Coroutine? _pendingConnect;
    private Coroutine? _pendingJoin;

    public event Action? OnConnected;

    public event Action? OnDisconnected;

    public event Action<string>? OnError;

    public event Action<PlayerStateData>? OnRemotePlayerStateReceived;

    public event Action<string>? OnRemotePlayerJoined;

    public event Action<string>? OnRemotePlayerLeft;

    public bool IsConnected => isConnected;

    public bool IsInRoom => isInRoom;

    public string LocalPlayerId => localPlayerId;

    public string CurrentRoomId => currentRoomId;

    public IReadOnlyDictionary<string, PlayerStateData> RemotePlayers => remotePlayers;

    public void SetLocalPlayerType(Player.PlayerType type) => localPlayerType = type;

    public Player.PlayerType GetLocalPlayerType() => localPlayerType;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        if (autoConnect) Connect();
    }

    protected override void Update()
    {
        if (!isConnected || !isInRoom) return;
        var now = World.Time.GameTime;
        if (now - lastSyncTime >= syncInterval)
        {
            lastSyncTime = now;
            if (World.FindObjectOfType<Player>() is { } pet)
            {
                var t = pet.Transform;
                SyncLocalPlayerState(t.Position, QuaternionX.ToEuler(t.Rotation).Y, string.Empty);
            }
        }
        if (now - lastHeartbeatTime >= heartbeatInterval)
        {
            lastHeartbeatTime = now;
            SendMessage("heartbeat", Json.ToJson(new PlayerIdData { playerId = localPlayerId }));
        }
    }

    /// <summary>Reports the local player's placement: to the simulated receiver, or as a "player_state" message.</summary>
    public void SyncLocalPlayerState(Vector3 position, float rotationY, string? action)
    {
        var state = new PlayerStateData
        {
            playerId = localPlayerId,
            playerType = (int)localPlayerType,
            posX = position.X,
            posY = position.Y,
            posZ = position.Z,
            rotY = rotationY,
            action = action ?? string.Empty,
            timestamp = NowMilliseconds(),
        };
        if (useSimulateMode) ReceiveSimulatedState(state);
        else SendMessage("player_state", Json.ToJson(state));
    }

    /// <summary>Sends an action on its own; only a real session carries it.</summary>
    public void SendAction(string? actionName)
    {
        if (useSimulateMode) return;
        SendMessage("player_state", Json.ToJson(new PlayerStateData { action = actionName ?? string.Empty }));
    }

    // What a server would relay: the local player's own reports come back and are dropped.
    internal void ReceiveSimulatedState(PlayerStateData state)
    {
        if (state.playerId == localPlayerId) return;
        var joined = !remotePlayers.ContainsKey(state.playerId);
        remotePlayers[state.playerId] = state;
        if (joined) OnRemotePlayerJoined?.Invoke(state.playerId);
        OnRemotePlayerStateReceived?.Invoke(state);
    }

    internal void NotifyRemotePlayerLeft(string playerId) => OnRemotePlayerLeft?.Invoke(playerId);

    private void SendMessage(string type, string data)
    {
        var text = Json.ToJson(new WSMessage { type = type, data = data });
        // The simulated session has no wire; its heartbeats are detail for whoever follows the session closely.
        if (useSimulateMode) Log.Debug("[Network] 模拟消息: " + text);
        else Log.Info("[Network] 发送消息: " + text);
    }

    private static long NowMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
