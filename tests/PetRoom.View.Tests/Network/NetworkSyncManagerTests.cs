/*
 * Tests the multiplayer session through NetworkSessionWorld, which steps a manual clock and
 * records notifications and player states in order. Simulated tests usually connect, step past the
 * delay, join, and then compare the session's properties with what was heard. The wandering test
 * splits the recorded states into hops and checks their timing and geometry. Real-mode tests read
 * the captured log instead, because nothing connects there.
 */
using System.Numerics;
using System.Text.Json;
using PetRoom.Engine;
using PlayerType = PetRoom.View.Player.PlayerType;

namespace PetRoom.View.Tests;

/// <summary>The multiplayer session: simulated connect, join and wandering remote player, leaving, and the log-only real mode.</summary>
public sealed class NetworkSyncManagerTests : IDisposable
{
    /// <summary>
    /// The capture starts as a field initialiser, before a test builds its world, so messages from
    /// the session's creation are included.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Joining_before_connecting_is_an_error_told_to_the_listeners(bool simulated)
    {
        using var net = new NetworkSessionWorld(simulated);

        net.Session.JoinRoom("room_x", PlayerType.Owner);
        // One second is longer than the simulated join delay, so a join that was wrongly queued
        // would have shown itself by now.
        net.StepSeconds(1f);

        Assert.Equal(["error 未连接到服务器"], net.Heard);
        Assert.Contains("[Network] 未连接到服务器", _log.Of(LogLevel.Error));
        Assert.False(net.Session.IsInRoom);
        Assert.Equal(string.Empty, net.Session.CurrentRoomId);
    }

    [Fact]
    public void A_simulated_connect_completes_after_half_a_second_once_however_often_it_is_asked()
    {
        using var net = new NetworkSessionWorld();

        net.Session.Connect();
        // The second request arrives while the first is still waiting and must not lead to a
        // second "connected".
        net.Session.Connect();
        // This stops short of the half second; the further 0.1 s brings the total to about 0.55 s.
        net.StepSeconds(0.45f);
        Assert.False(net.Session.IsConnected);
        net.StepSeconds(0.1f);

        Assert.True(net.Session.IsConnected);
        Assert.Equal(["connected"], net.Heard);
        Assert.Matches("^Player_[0-9a-f]{8}$", net.Session.LocalPlayerId);
        net.Session.Connect();
        Assert.Contains("[Network] 已经连接到服务器", _log.Of(LogLevel.Info));
        Assert.Equal(["connected"], net.Heard);
    }

    [Fact]
    public void A_simulated_join_makes_one_remote_player_of_the_other_type_at_its_spawn_after_a_fresh_local_id()
    {
        using var net = new NetworkSessionWorld();
        net.Session.Connect();
        net.StepSeconds(0.6f);
        var connectedId = net.Session.LocalPlayerId;

        // JoinSimulated calls Connect again, which just logs on a connected session, so
        // "connected" is heard once and the new local id comes from the join.
        var remoteId = net.JoinSimulated("room_7", PlayerType.Guest);

        Assert.True(net.Session.IsInRoom);
        Assert.Equal("room_7", net.Session.CurrentRoomId);
        Assert.Equal(PlayerType.Guest, net.Session.GetLocalPlayerType());
        Assert.NotEqual(connectedId, net.Session.LocalPlayerId);
        Assert.Matches("^Remote_[0-9a-f]{8}$", remoteId);
        var remote = net.Session.RemotePlayers[remoteId];
        // The local player joined as Guest, so the remote one must be the Owner.
        Assert.Equal((new Vector3(3f, 0f, 3f), 0f, (int)PlayerType.Owner), (remote.ToVector3(), remote.rotY, remote.playerType));
        Assert.Equal(["connected", "joined " + remoteId], net.Heard);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2024)]
    public void The_remote_player_wanders_in_straight_hops_of_up_to_3_m_per_axis_at_2_m_per_s_with_2_s_rests(int seed)
    {
        // Seeded before the session exists, so whatever it draws from RandomX follows from the
        // test's seed.
        RandomX.Seed(seed);
        using var net = new NetworkSessionWorld();
        var remoteId = net.JoinSimulated();
        var joinedAt = net.JoinedAt;

        // The longest hop is 3 m on both axes, about 4.24 m or 2.12 s at 2 m/s. With a 2 s rest a
        // cycle takes at most about 4.12 s, so 20 s leaves room for more than the three hops
        // required.
        net.StepSeconds(20f);

        var hops = SplitIntoHops(net.States);
        Assert.True(hops.Count >= 3, $"{hops.Count} hops in 20 s");
        // The margin of one frame early and two late allows for time moving in whole frames.
        Assert.InRange(hops[0][0].Time - joinedAt, 2f - NetworkSessionWorld.Frame, 2f + (2f * NetworkSessionWorld.Frame));
        var start = new Vector3(3f, 0f, 3f);
        for (var h = 0; h < hops.Count; h++)
        {
            var hop = hops[h];
            Assert.All(hop, s => Assert.Equal(remoteId, s.State.playerId));
            var end = hop[^1].State.ToVector3();
            // The last hop may be cut off by the end of the 20 s, so its final point need not be
            // its target, and the rest and range checks leave it out.
            if (h < hops.Count - 1)
            {
                // A finished hop ends on its target; the next one starts there after the rest.
                Assert.InRange(hops[h + 1][0].Time - hop[^1].Time, 2f - NetworkSessionWorld.Frame, 2f + (2f * NetworkSessionWorld.Frame));
                Assert.InRange(MathF.Abs(end.X - start.X), 0f, 3f + 1e-4f);
                Assert.InRange(MathF.Abs(end.Z - start.Z), 0f, 3f + 1e-4f);
            }
            // Starting from the previous hop's end means the first point is checked too, which
            // catches a jump at the start of a hop.
            var previous = start;
            foreach (var (_, state) in hop)
            {
                var p = state.ToVector3();
                Assert.Equal(0f, p.Y);
                // At 2 m/s one frame covers 2/60, about 0.033 m; the small extra absorbs float
                // rounding.
                Assert.True(Vector3.Distance(previous, p) <= (2f * NetworkSessionWorld.Frame) + 1e-4f, $"hop {h}: {previous} to {p} in one frame");
                // Every point lies on the segment from the hop's start toward its end.
                var along = Vector3.Normalize(end - start);
                // Projects the point onto the hop's direction and measures how far it lies from
                // its projection. From (3,0,3) toward (6,0,3), the point (4,0,3) projects onto
                // itself, giving distance 0.
                Assert.True(Vector3.Distance(start + (along * Vector3.Dot(p - start, along)), p) < 1e-3f, $"hop {h}: {p} off the line");
                previous = p;
            }
            start = end;
        }
    }

    [Fact]
    public void Leaving_tells_the_listeners_the_local_id_forgets_the_room_and_ends_the_wandering()
    {
        using var net = new NetworkSessionWorld();
        var remoteId = net.JoinSimulated("room_9");
        // This passes the 2 s rest, so the remote player is already moving; without recorded
        // states the later equal count would prove nothing.
        net.StepSeconds(2.5f);
        Assert.NotEmpty(net.States);
        var localId = net.Session.LocalPlayerId;

        net.Session.LeaveRoom();
        var statesAtLeave = net.States.Count;
        // Ten seconds would hold several rests and hops, so an unchanged count means that the
        // wandering really ended.
        net.StepSeconds(10f);

        // The notification carries the local id, and the remote player gets none of its own
        // although it is gone from RemotePlayers.
        Assert.Equal("left " + localId, net.Heard[^1]);
        Assert.DoesNotContain("left " + remoteId, net.Heard);
        Assert.Contains("[Network] 离开房间: room_9", _log.Of(LogLevel.Info));
        Assert.Equal((false, "", 0), (net.Session.IsInRoom, net.Session.CurrentRoomId, net.Session.RemotePlayers.Count));
        Assert.Equal(statesAtLeave, net.States.Count);
        Assert.True(net.Session.IsConnected);
    }

    [Fact]
    public void Disconnecting_in_a_room_leaves_it_first_and_tells_the_listeners_one_frame_later()
    {
        using var net = new NetworkSessionWorld();
        net.JoinSimulated();
        var localId = net.Session.LocalPlayerId;

        net.Session.Disconnect();
        // The flag drops and the room is left within the call itself; "disconnected" is checked
        // after the next frame.
        Assert.False(net.Session.IsConnected);
        Assert.Equal("left " + localId, net.Heard[^1]);
        net.Step();

        Assert.Equal(["left " + localId, "disconnected"], net.Heard[^2..]);
        // A second call on a disconnected session must stay silent, even after two more frames.
        net.Session.Disconnect();
        net.Step(2);
        Assert.Single(net.Heard, "disconnected");
    }

    [Fact]
    public void Disconnecting_while_a_join_waits_drops_the_join()
    {
        using var net = new NetworkSessionWorld();
        net.Session.Connect();
        net.StepSeconds(0.6f);
        net.Session.JoinRoom("room_x", PlayerType.Owner);
        // One frame is well inside the join delay, so the join is still pending when the
        // disconnect comes.
        net.Step();

        net.Session.Disconnect();
        net.StepSeconds(1f);

        Assert.False(net.Session.IsInRoom);
        Assert.Empty(net.Session.RemotePlayers);
        Assert.DoesNotContain(net.Heard, h => h.StartsWith("joined", StringComparison.Ordinal));
    }

    [Fact]
    public void The_local_pets_own_reports_come_back_and_are_dropped_while_other_ids_join_and_report()
    {
        using var net = new NetworkSessionWorld();
        var pet = new GameObject("pet", net.World);
        pet.AddComponent<PetRoom.View.Player>();
        pet.Transform.Position = new Vector3(1f, 0f, -1f);
        var remoteId = net.JoinSimulated();
        net.StepSeconds(1f);
        Assert.Equal([remoteId], net.Session.RemotePlayers.Keys);
        // The simulated player is still resting at this point, as its first hop starts 2 s after
        // it joins, so a state recorded here could not be its own.
        Assert.Empty(net.States);

        // The first state from an unknown id gives a join and a state; the second gives just a
        // state.
        net.Session.ReceiveSimulatedState(new PlayerStateData { playerId = "Remote_other", posX = 2f });
        net.Session.ReceiveSimulatedState(new PlayerStateData { playerId = "Remote_other", posX = 2.5f });

        Assert.Equal(["joined Remote_other"], net.Heard.Where(h => h.Contains("other", StringComparison.Ordinal)));
        Assert.Equal([2f, 2.5f], net.States.Select(s => s.State.posX));
        // The two are the simulated player and Remote_other; the local pet is not counted.
        Assert.Equal(2, net.Session.RemotePlayers.Count);
    }

    [Fact]
    public void In_real_mode_connect_only_logs_the_endpoint_and_never_connects()
    {
        using var net = new NetworkSessionWorld(simulated: false);
        net.Session.serverUrl = "ws://example.invalid/ws";

        net.Session.Connect();
        net.StepSeconds(10f);
        // As the first attempt never connected, this one is not turned away as already connected
        // and logs the endpoint again, which makes two lines.
        net.Session.Connect();
        net.StepSeconds(1f);

        Assert.False(net.Session.IsConnected);
        Assert.Empty(net.Heard);
        Assert.Equal(2, _log.Messages.Count(m => m.Contains("ws://example.invalid/ws", StringComparison.Ordinal) && m.StartsWith("[Network] 连接", StringComparison.Ordinal)));
    }

    [Fact]
    public void In_real_mode_an_action_is_logged_as_a_player_state_message_holding_its_json()
    {
        using var net = new NetworkSessionWorld(simulated: false);

        net.Session.SendAction("wave");

        var line = Assert.Single(_log.Of(LogLevel.Info), m => m.StartsWith("[Network] 发送消息: ", StringComparison.Ordinal));
        // The text after the log prefix is the message's JSON, so a change to the prefix or
        // anything appended to the line breaks this read.
        var message = Json.FromJson<WSMessage>(line["[Network] 发送消息: ".Length..]);
        Assert.Equal("player_state", message.type);
        // The data field is a string that itself holds JSON, so it needs a second parse.
        using var data = JsonDocument.Parse(message.data);
        Assert.Equal("wave", data.RootElement.GetProperty("action").GetString());
        Assert.Equal(
            ["playerId", "playerType", "posX", "posY", "posZ", "rotY", "action", "timestamp"],
            data.RootElement.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Groups states by time. A moving player reports every frame, about 0.017 s apart, so a gap
    /// above 1.5 frames (0.025 s), such as the 2 s rest, opens a new hop. The first state always
    /// opens one, so the last group exists when it is added to; no states give no hops.
    /// </summary>
    private static List<List<(float Time, PlayerStateData State)>> SplitIntoHops(List<(float Time, PlayerStateData State)> states)
    {
        var hops = new List<List<(float, PlayerStateData)>>();
        for (var i = 0; i < states.Count; i++)
        {
            if (i == 0 || states[i].Time - states[i - 1].Time > 1.5f * NetworkSessionWorld.Frame) hops.Add([]);
            hops[^1].Add(states[i]);
        }
        return hops;
    }
}
