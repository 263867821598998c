/*
 * Tests the demo host's visit and walking keys at message level, with the packaged assets but no
 * room scene. Scripted key presses advance the world frame by frame, and a bridge component keeps
 * each message the host sends, in order. The tests then read those envelopes as JSON or through
 * the view's own data types. Since messages pile up in one list, a test clears it when it wants to
 * see only what the next press sends.
 */
using System.Numerics;
using System.Text.Json;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>The demo host's visit keys: the friend's room, home again, and the second participant's position reports.</summary>
public sealed class DemoVisitTests : IDisposable
{
    private const double Frame = 1d / 60d;

    private readonly World _world = new(new ManualClock());
    private readonly ScriptedInput _keys = new();
    private readonly Bridge _bridge;
    private readonly DemoHost _host;

    public DemoVisitTests()
    {
        _world.Assets = new AssetDatabase(AppProcess.AssetsFolder);
        _world.Input.Source = _keys;
        // The bridge object exists before the host and before the first step, so no message can be
        // sent without a receiver.
        _bridge = new GameObject(HostFrames.BridgeObject, _world).AddComponent<Bridge>();
        _host = new DemoHost(null, _world);
        _world.Step(Frame);
    }

    public void Dispose() => _world.Dispose();

    public sealed class Bridge : Behaviour
    {
        public List<string> Got = [];

        public void OnNativeRoomMessage(string text) => Got.Add(text);
    }

    /// <summary>
    /// The key goes up again within the call, so a second Press of the same key counts as a new
    /// one. Each call advances the clock by two frames, which the counts below include.
    /// </summary>
    private void Press(KeyCode key)
    {
        _keys.KeyDown(key);
        _world.Step(Frame);
        _keys.KeyUp(key);
        _world.Step(Frame);
    }

    private List<string> Sent(string eventName) => [.. _bridge.Got.Where(e => Event(e) == eventName)];

    private static string? Event(string envelope)
    {
        using var doc = JsonDocument.Parse(envelope);
        return doc.RootElement.GetProperty("event").GetString();
    }

    /// <summary>
    /// The clone outlives the document, which is disposed on return.
    /// </summary>
    private static JsonElement Data(string envelope)
    {
        using var doc = JsonDocument.Parse(envelope);
        return doc.RootElement.GetProperty("data").Clone();
    }

    private static string[] FurnitureIds(JsonElement data) => [.. data.GetProperty("furnitureList").EnumerateArray().Select(i => i.GetProperty("furnitureId").GetString()!)];

    /// <summary>
    /// Builds the own room's message with the host's own builder from the same catalogue, so a test
    /// can compare whole envelopes as text.
    /// </summary>
    private string OwnRoomInit() => DemoHost.BuildRoomInitEnvelope(_world.Assets.Load<TextAsset>(DemoHost.CatalogPath)!.Text, out _);

    [Fact]
    public void The_visit_key_opens_the_friends_room_with_its_own_furniture_the_friends_pet_and_the_viewers()
    {
        Press(DemoHost.VisitKey);

        // One press sends a single message: the visit opens the friend's room without a leave for
        // the own room first.
        var envelope = Assert.Single(_bridge.Got);
        var data = Data(envelope);
        Assert.Equal(("demo-friend", "demo-owner", "visit"),
            (data.GetProperty("roomUserId").GetString(), data.GetProperty("currentUserId").GetString(), data.GetProperty("mode").GetString()));

        // What the view reads: both records found and complete for a visit.
        var init = Json.FromJson<JNIToAndroidManager.RoomInitData>(Data(envelope).GetRawText());
        RoomInitActors.Find(init, out var owner, out var viewer);
        // Null means that the view's own check finds nothing wrong with the two records for a
        // visitor.
        Assert.Null(RoomInitActors.Check(init, isOwner: false, owner, viewer));
        Assert.Equal(("demo-friend", "dress_tiger", DemoHost.FriendPetName, 3), (owner!.ResolveUserId(), owner.petId, owner.petName, owner.level));
        Assert.Equal((1.2f, 0f, -1.2f, 225f), (owner.position.x, owner.position.y, owner.position.z, owner.rotation.y));
        Assert.Equal(("demo-owner", PetSkinManager.DefaultPetId), (viewer!.ResolveUserId(), viewer.petId));
        // Normalising gives the same id back, so the view will not swap the friend's skin for
        // another.
        Assert.Equal("dress_tiger", PetSkinManager.NormalizePetId(owner.petId));
        Assert.NotEqual(owner.petName, viewer.petName);

        // Another room: not the own room's pieces, each a catalogue template placed where the friend has it.
        var own = FurnitureIds(Data(OwnRoomInit()));
        var friends = FurnitureIds(data);
        Assert.Equal(DemoHost.FriendRoom.Select(p => p.Id), friends);
        // Both lists are sorted first, so the same pieces in another order would not pass as a
        // different room.
        Assert.NotEqual(own.Order(), friends.Order());
        // Zip stops at the shorter list without complaint; the id comparison above has already
        // shown that the lengths are equal.
        foreach (var (item, piece) in init.furnitureList!.Zip(DemoHost.FriendRoom))
        {
            var record = JNIToAndroidManager.ConvertSingleToNetData(item);
            Assert.StartsWith("Prefabs/Furniture/", record.prefabPath, StringComparison.Ordinal);
            Assert.Equal((piece.X, piece.Y, piece.Z, piece.Yaw, true), (record.posX, record.posY, record.posZ, record.rotationY, record.isInScene));
        }
        Assert.DoesNotContain("thumbnailBase64", envelope, StringComparison.Ordinal);
    }

    [Fact]
    public void Going_home_leaves_the_friends_room_then_opens_the_own_room_as_at_start_up()
    {
        Press(DemoHost.VisitKey);
        _bridge.Got.Clear();

        Press(DemoHost.HomeKey);

        // The order matters: the friend's room is left before the own room is initialised.
        Assert.Equal(["room.leave", "room.init"], _bridge.Got.Select(Event));
        var leave = Data(_bridge.Got[0]);
        Assert.Equal(("demo-friend", "user_exit"), (leave.GetProperty("roomUserId").GetString(), leave.GetProperty("reason").GetString()));
        Assert.Equal(OwnRoomInit(), _bridge.Got[1]);

        _bridge.Got.Clear();
        // The viewer is already at home, so a second press must send nothing, neither a leave nor
        // another init.
        Press(DemoHost.HomeKey);
        Assert.Empty(_bridge.Got);
    }

    [Fact]
    public void The_friend_walks_a_circle_in_reports_every_fifth_of_a_second_only_while_switched_on()
    {
        Press(DemoHost.FriendWalkKey);
        _world.StepFrames(120, Frame);
        var reports = Sent("room.positions.sync");
        // The press and the loop give 122 frames, about 2.03 seconds. At one report every 0.2
        // seconds that is 10, or 11 if one goes out at the very start.
        Assert.InRange(reports.Count, 10, 11);

        var poses = new List<(Vector3 Position, float Yaw)>();
        foreach (var report in reports)
        {
            var data = Data(report);
            Assert.Equal("demo-owner", data.GetProperty("roomUserId").GetString());
            Assert.True(data.GetProperty("serverTime").GetInt64() > 0);
            var actor = Json.FromJson<JNIToAndroidManager.PlayerInitData>(Assert.Single(data.GetProperty("actors").EnumerateArray()).GetRawText());
            Assert.Equal("demo-friend", actor.ResolveUserId());
            var p = new Vector3(actor.position.x, actor.position.y, actor.position.z);
            Assert.Equal(0f, p.Y);
            // Compared to two decimals, so rounding in the sent coordinates does not matter.
            Assert.Equal(DemoHost.FriendWalk.Radius, Vector3.Distance(p, DemoHost.FriendWalk.Centre), 2);
            Assert.Equal((0f, 0f), (actor.rotation.x, actor.rotation.z));
            poses.Add((p, actor.rotation.y));
        }
        foreach (var (a, b) in poses.Zip(poses.Skip(1)))
        {
            // Slow, and facing the way it goes: the chord to the next report is within a few degrees of the heading.
            Assert.InRange(Vector3.Distance(a.Position, b.Position), 0.05f, 0.15f);
            var heading = QuaternionX.Euler(0f, a.Yaw, 0f).Rotate(Vector3.UnitZ);
            // Both vectors have length 1, so the dot product is the cosine of the angle between
            // them; above 0.99 means less than about 8 degrees apart.
            Assert.True(Vector3.Dot(heading, Vector3.Normalize(b.Position - a.Position)) > 0.99f, $"{a} to {b}");
        }

        Press(DemoHost.FriendWalkKey);
        // Counted after the key that stops the walk, so a report sent during that press is not
        // held against it.
        var count = _bridge.Got.Count;
        // One second would be time for about five more reports if the walk were still on.
        _world.StepFrames(60, Frame);
        Assert.Equal(count, _bridge.Got.Count);
        Assert.False(_host.FriendWalking);
    }

    [Fact]
    public void In_the_friends_room_the_reports_name_the_friends_room()
    {
        Press(DemoHost.VisitKey);
        Press(DemoHost.FriendWalkKey);
        // A report is due every 12 frames at 60 a second; 13 leaves one frame to spare.
        _world.StepFrames(13, Frame);

        Assert.All(Sent("room.positions.sync"), r => Assert.Equal("demo-friend", Data(r).GetProperty("roomUserId").GetString()));
        // Assert.All passes on an empty list, so this line proves that there were reports to
        // check.
        Assert.NotEmpty(Sent("room.positions.sync"));
    }

    [Fact]
    public void The_views_position_reports_are_logged_as_detail_only()
    {
        using var log = Log.Capture();
        _host.CallStatic("vuv.ezazadu.vozurivoredu.JNIToAndroid", "ReceiveMessageFromUnity", """{"event":"room.positions.sync","data":{"roomUserId":"demo-owner","actors":[]}}""");

        // The view reports positions repeatedly, so the host logs them at debug level; the info
        // log must stay empty.
        Assert.Equal(["""[DemoHost] room.positions.sync: {"roomUserId":"demo-owner","actors":[]}"""], log.Of(LogLevel.Debug));
        Assert.Empty(log.Of(LogLevel.Info));
    }

    /// <summary>
    /// The colon makes each match a key label and not just a letter inside a word.
    /// </summary>
    [Fact]
    public void The_help_line_names_the_visit_keys()
        => Assert.All(["F:", "H:", "G:"], key => Assert.Contains(key, DemoHost.KeyHelp, StringComparison.Ordinal));
}
