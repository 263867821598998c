/*
 * Connects a panel of optional widgets to the NetworkSyncManager singleton. Start finds the
 * session and subscribes, and OnDestroy undoes both sets of subscriptions. Buttons and texts are
 * refreshed by polling the session in every Update, while the session's events drive the log lines
 * and the markers. A marker is created when a player joins, moved by that player's state reports
 * and destroyed when the player leaves, with _markers linking player id to object.
 */
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A developer panel driving the multiplayer session: connect, disconnect, join and leave buttons, the session's
/// status, and a translucent marker per remote player that eases toward the states it reports. The engine has no
/// text input or toggle widget, so the room id and the player-type choice are plain fields a scene or a tool sets.
/// </summary>
public sealed class NetworkSyncUI : Behaviour
{
    public const string DefaultRoomId = "room_001";
    public const string MarkerPrefix = "RemotePlayer_";
    /// <summary>
    /// Replaces the alpha of a marker's first material; its red, green and blue are kept.
    /// </summary>
    public const float MarkerOpacity = 0.7f;

    /// <summary>
    /// Each widget may be left null; wiring and refreshing then skip it.
    /// </summary>
    public Button? connectButton;
    public Button? disconnectButton;
    public Button? joinButton;
    public Button? leaveButton;

    /// <summary>The room id to join; null stands for a panel without an input (joins <see cref="DefaultRoomId"/>).</summary>
    public string? roomIdInput;

    /// <summary>The player-type toggle: on joins as a guest, off as the owner.</summary>
    public bool playerTypeToggle;

    public Label? statusText;
    public Label? remoteCountText;
    /// <summary>
    /// Without a template no marker is made, and state reports for that player are ignored.
    /// </summary>
    public GameObject? remotePlayerMarkerPrefab;
    /// <summary>
    /// Parent for new markers; when null they are instantiated into the world itself.
    /// </summary>
    public Transform? markerParent;

    private readonly Dictionary<string, GameObject> _markers = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until Start finds the session and again after OnDestroy, hence the null checks in the
    /// click handlers.
    /// </summary>
    private NetworkSyncManager? _session;

    /// <summary>The live markers by remote player id.</summary>
    public IReadOnlyDictionary<string, GameObject> Markers => _markers;

    protected override void Start()
    {
        // Looked up once. If no session exists at this point nothing is wired, and Update returns
        // early from then on.
        _session = World.GetSingleton<NetworkSyncManager>();
        if (_session is null)
        {
            Log.Warning("[NetworkSyncUI] NetworkSyncManager 不存在");
            return;
        }
        _session.OnConnected += HandleConnected;
        _session.OnDisconnected += HandleDisconnected;
        _session.OnError += HandleError;
        _session.OnRemotePlayerStateReceived += HandleRemoteState;
        _session.OnRemotePlayerJoined += HandleRemoteJoined;
        _session.OnRemotePlayerLeft += HandleRemoteLeft;
        connectButton?.onClick.AddListener(OnConnectClicked);
        disconnectButton?.onClick.AddListener(OnDisconnectClicked);
        joinButton?.onClick.AddListener(OnJoinClicked);
        leaveButton?.onClick.AddListener(OnLeaveClicked);
    }

    protected override void Update()
    {
        // The reference can outlive the session object, so a destroyed one is ruled out as well as
        // null; the widgets then keep their last values.
        if (_session is not { IsDestroyed: false } s) return;
        // Derived afresh from the session, so no event can leave the buttons out of step.
        // Connected but outside a room, for example, gives Disconnect and Join usable, Connect and
        // Leave not.
        var state = NetworkPanelState.For(s.IsConnected, s.IsInRoom, s.CurrentRoomId, s.RemotePlayers.Count);
        if (connectButton is not null) connectButton.interactable = state.CanConnect;
        if (disconnectButton is not null) disconnectButton.interactable = state.CanDisconnect;
        if (joinButton is not null) joinButton.interactable = state.CanJoin;
        if (leaveButton is not null) leaveButton.interactable = state.CanLeave;
        if (statusText is not null) statusText.text = state.Status;
        if (remoteCountText is not null) remoteCountText.text = state.RemoteCount;
    }

    /// <summary>
    /// Must mirror Start: the session is kept across scene loads, and a handler left subscribed
    /// would go on being called on a destroyed panel.
    /// </summary>
    protected override void OnDestroy()
    {
        connectButton?.onClick.RemoveListener(OnConnectClicked);
        disconnectButton?.onClick.RemoveListener(OnDisconnectClicked);
        joinButton?.onClick.RemoveListener(OnJoinClicked);
        leaveButton?.onClick.RemoveListener(OnLeaveClicked);
        if (_session is null) return;
        _session.OnConnected -= HandleConnected;
        _session.OnDisconnected -= HandleDisconnected;
        _session.OnError -= HandleError;
        _session.OnRemotePlayerStateReceived -= HandleRemoteState;
        _session.OnRemotePlayerJoined -= HandleRemoteJoined;
        _session.OnRemotePlayerLeft -= HandleRemoteLeft;
        _session = null;
    }

    private void OnConnectClicked() => _session?.Connect();

    private void OnDisconnectClicked() => _session?.Disconnect();

    /// <summary>
    /// Only null falls back to the default room; an empty string is passed on as it is.
    /// </summary>
    private void OnJoinClicked() => _session?.JoinRoom(roomIdInput ?? DefaultRoomId, playerTypeToggle ? Player.PlayerType.Guest : Player.PlayerType.Owner);

    private void OnLeaveClicked() => _session?.LeaveRoom();

    private void HandleConnected() => Log.Info("[NetworkSyncUI] 已连接");

    private void HandleDisconnected() => Log.Info("[NetworkSyncUI] 已断开");

    private void HandleError(string message) => Log.Error("[NetworkSyncUI] 错误: " + message);

    private void HandleRemoteJoined(string playerId)
    {
        // A repeated join for the same id keeps the existing marker instead of orphaning it under
        // a second one.
        if (_markers.ContainsKey(playerId)) return;
        if (remotePlayerMarkerPrefab is null)
        {
            Log.Debug("[NetworkSyncUI] No marker template; remote player " + playerId + " is not shown");
            return;
        }
        var marker = markerParent is not null
            ? Instantiate(remotePlayerMarkerPrefab, markerParent)
            : Instantiate(remotePlayerMarkerPrefab, World);
        marker.Name = MarkerPrefix + playerId;
        // A template kept in the scene is usually switched off; its markers are shown.
        marker.SetActive(true);
        // Starts the marker at the player's recorded placement, such as (3, 0, 3) for the
        // simulated player, so it does not ease in from the template's pose.
        if (_session?.RemotePlayers.TryGetValue(playerId, out var known) == true)
        {
            marker.Transform.Position = known.ToVector3();
            marker.Transform.Rotation = known.ToQuaternion();
        }
        // Inactive children are searched too; a marker without a renderer or material simply keeps
        // its look.
        if (marker.GetComponentInChildren<Renderer>(includeInactive: true) is { } renderer && renderer.Materials.Length > 0)
        {
            var material = renderer.Materials[0];
            var c = material.Color;
            material.Color = new Color(c.r, c.g, c.b, MarkerOpacity);
        }
        _markers[playerId] = marker;
    }

    /// <summary>
    /// Never creates a marker, only moves one that a join made. Each report covers 0.3 of the
    /// remaining distance: from x = 3 with 4 reported, the marker goes to 3.3, then to 3.51 if 4 is
    /// reported again. The pace therefore follows the number of reports, not elapsed time.
    /// </summary>
    private void HandleRemoteState(PlayerStateData state)
    {
        if (!_markers.TryGetValue(state.playerId, out var marker) || marker.IsDestroyed) return;
        var t = marker.Transform;
        t.Position = MarkerFollow.Position(t.Position, state.ToVector3());
        t.Rotation = MarkerFollow.Rotation(t.Rotation, state.ToQuaternion());
    }

    private void HandleRemoteLeft(string playerId)
    {
        // Takes the entry out before destroying the object, so later reports find nothing to move;
        // an id without a marker is ignored.
        if (!_markers.Remove(playerId, out var marker)) return;
        Destroy(marker);
    }
}
