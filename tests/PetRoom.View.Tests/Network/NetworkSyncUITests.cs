/*
 * Tests the session panel against a live simulated session. The constructor builds buttons,
 * labels, a marker template and a parent for markers by hand, then steps a frame to start the
 * panel. Tests click buttons or feed player states to the session, step past its delays, and
 * compare button states, texts, markers and notifications. The panel and session share one world,
 * which Dispose ends.
 */
using System.Numerics;
using PetRoom.Engine;
using PlayerType = PetRoom.View.Player.PlayerType;

namespace PetRoom.View.Tests;

/// <summary>The session panel: its buttons and texts follow the session, and remote players get eased, translucent markers.</summary>
public sealed class NetworkSyncUITests : IDisposable
{
    private readonly NetworkSessionWorld _net = new();
    private readonly NetworkSyncUI _panel;
    private readonly GameObject _markers;

    public NetworkSyncUITests()
    {
        var world = _net.World;
        var template = new GameObject("MarkerTemplate", world);
        // The template is opaque, so the marker test can tell a changed copy (alpha 0.7) from an
        // altered template.
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Shader("Test/Plain", 2000)) { Color = new Color(0.2f, 0.6f, 1f, 1f) };
        // The template stays inactive, so a marker copied from it has to be switched on; the
        // marker test checks that it is.
        template.SetActive(false);
        _markers = new GameObject("Markers", world);
        _panel = new GameObject("Panel", world).AddComponent<NetworkSyncUI>();
        _panel.connectButton = NewButton("Connect");
        _panel.disconnectButton = NewButton("Disconnect");
        _panel.joinButton = NewButton("Join");
        _panel.leaveButton = NewButton("Leave");
        _panel.statusText = new GameObject("Status", world).AddComponent<Label>();
        _panel.remoteCountText = new GameObject("Count", world).AddComponent<Label>();
        _panel.remotePlayerMarkerPrefab = template;
        _panel.markerParent = _markers.Transform;
        // The panel's first frame comes after its fields are set, so whatever it hooks up at start
        // finds its buttons, texts and template.
        _net.Step();
    }

    public void Dispose() => _net.Dispose();

    private Button NewButton(string name) => new GameObject(name, _net.World).AddComponent<Button>();

    /// <summary>
    /// The order is connect, disconnect, join, leave, the same as in the expected tuples.
    /// </summary>
    private (bool, bool, bool, bool) Buttons()
        => (_panel.connectButton!.interactable, _panel.disconnectButton!.interactable, _panel.joinButton!.interactable, _panel.leaveButton!.interactable);

    /// <summary>
    /// The room id is passed in every row but belongs in the status only while in a room, so the
    /// first two rows also prove that it is left out.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false, false, "状态: 未连接")]
    [InlineData(true, false, false, true, true, false, "状态: 已连接")]
    [InlineData(true, true, false, true, false, true, "状态: 已连接 | 房间: room_5")]
    public void The_panel_state_follows_the_session(bool connected, bool inRoom, bool connect, bool disconnect, bool join, bool leave, string status)
    {
        var state = NetworkPanelState.For(connected, inRoom, "room_5", 2);
        Assert.Equal((connect, disconnect, join, leave, status, "远程玩家数: 2"), (state.CanConnect, state.CanDisconnect, state.CanJoin, state.CanLeave, state.Status, state.RemoteCount));
    }

    [Fact]
    public void The_buttons_drive_the_session_and_are_usable_only_when_they_apply()
    {
        Assert.Equal((true, false, false, false), Buttons());
        Assert.Equal(("状态: 未连接", "远程玩家数: 0"), (_panel.statusText!.text, _panel.remoteCountText!.text));

        _panel.connectButton!.Click();
        // This passes the half-second connect delay; the 0.35 s after the join click does the same
        // for the join.
        _net.StepSeconds(0.6f);
        Assert.Equal((false, true, true, false), Buttons());
        Assert.Equal("状态: 已连接", _panel.statusText.text);

        _panel.roomIdInput = "room_42";
        // The switched-on toggle makes the local player join as Guest; left off, the join is as
        // Owner.
        _panel.playerTypeToggle = true;
        _panel.joinButton!.Click();
        _net.StepSeconds(0.35f);
        Assert.Equal((false, true, false, true), Buttons());
        Assert.Equal(("状态: 已连接 | 房间: room_42", "远程玩家数: 1"), (_panel.statusText.text, _panel.remoteCountText.text));
        Assert.Equal(PlayerType.Guest, _net.Session.GetLocalPlayerType());

        _panel.leaveButton!.Click();
        _net.Step();
        Assert.Equal((false, true, true, false), Buttons());
        _panel.disconnectButton!.Click();
        // The session gives "disconnected" one frame after the call, so a single step could be too
        // short for the panel to show it.
        _net.Step(2);
        Assert.Equal((true, false, false, false), Buttons());
        // The joined entry is filtered out because it carries the remote player's generated id.
        Assert.Equal(["connected", "left " + _net.Session.LocalPlayerId, "disconnected"], _net.Heard.Where(h => !h.StartsWith("joined", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_an_input_the_panel_joins_the_default_room_as_the_owner()
    {
        _panel.connectButton!.Click();
        _net.StepSeconds(0.6f);
        _panel.joinButton!.Click();
        _net.StepSeconds(0.35f);
        Assert.Equal(("room_001", PlayerType.Owner), (_net.Session.CurrentRoomId, _net.Session.GetLocalPlayerType()));
    }

    [Fact]
    public void A_remote_player_gets_a_translucent_marker_that_eases_30_percent_toward_each_state_and_goes_when_it_leaves()
    {
        _net.JoinSimulated();
        // The unknown id counts as a new player, and its marker is there at once, with no frame
        // stepped in between.
        _net.Session.ReceiveSimulatedState(new PlayerStateData { playerId = "Remote_b", posX = 1f, posZ = 1f, rotY = 0f });
        var marker = _panel.Markers["Remote_b"];
        Assert.Equal(("RemotePlayer_Remote_b", _markers.Transform, true), (marker.Name, marker.Transform.Parent, marker.ActiveInHierarchy));
        Assert.Equal(0.7f, marker.GetComponent<Renderer>()!.Materials[0].Color.a, 5);
        // The template must keep alpha 1; fading its shared material instead of the marker's own
        // would show here.
        Assert.Equal(1f, _panel.remotePlayerMarkerPrefab!.GetComponent<Renderer>()!.SharedMaterial!.Color.a);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 1f), marker.Transform.Position) < 1e-4f, "the marker starts where the player is");

        _net.Session.ReceiveSimulatedState(new PlayerStateData { playerId = "Remote_b", posX = 11f, posZ = 1f, rotY = 90f });

        // Easing happens once per received state, with no frame needed: x goes from 1 to 1 + 0.3 *
        // (11 - 1) = 4, and the turn from 0 to 0.3 * 90 = 27 degrees.
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 1f), marker.Transform.Position) < 1e-4f, $"30 % of the way: {marker.Transform.Position}");
        Assert.Equal(27f, QuaternionX.ToEuler(marker.Transform.Rotation).Y, 2);

        _net.Session.NotifyRemotePlayerLeft("Remote_b");
        // The marker is checked after a further frame, not straight after the notification.
        _net.Step();
        Assert.True(marker.IsDestroyed);
        Assert.False(_panel.Markers.ContainsKey("Remote_b"));
    }

    [Fact]
    public void Leaving_the_room_keeps_the_remote_players_marker_since_the_session_names_the_local_player()
    {
        var remoteId = _net.JoinSimulated();
        var marker = _panel.Markers[remoteId];
        Assert.Equal("RemotePlayer_" + remoteId, marker.Name);

        // The notification carries the local id, which has no marker, so nothing is removed even
        // though the session has forgotten its remote players.
        _net.Session.LeaveRoom();
        _net.Step();

        Assert.False(marker.IsDestroyed);
        Assert.Same(marker, _panel.Markers[remoteId]);
    }

    [Fact]
    public void Session_errors_are_logged_by_the_panel_and_a_destroyed_panel_hears_nothing_more()
    {
        using var log = Log.Capture();
        _net.Session.JoinRoom("room_x", PlayerType.Owner);
        // Proves that the panel is listening; without this the silence checked after its removal
        // would mean little.
        Assert.Contains("[NetworkSyncUI] 错误: 未连接到服务器", log.Of(LogLevel.Error));

        EngineObject.Destroy(_panel.GameObject);
        _net.Step();
        // Clearing after the destroying frame leaves just the second failed join to be examined.
        // The session still reports that error itself, hence the check on the panel's own prefix.
        log.Clear();
        _net.Session.JoinRoom("room_x", PlayerType.Owner);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("[NetworkSyncUI]", StringComparison.Ordinal));
    }
}
