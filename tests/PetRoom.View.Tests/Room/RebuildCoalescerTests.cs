/*
 * Covers the merging of room rebuilds at two levels. The first test drives a RebuildCoalescer by
 * hand: requests go in through Hold, and one TryTake hands out the last list, the completions and
 * the merged preserve flag. The others post host messages into a running scene, all before the
 * next step so they arrive together, then step until the room.init answers are in and compare the
 * furniture left in the room.
 */
using System.Globalization;
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Room;

// Whole-room rebuilds that arrive together are built once, and every request still gets its own answer, in order.
public sealed class RebuildCoalescerTests : IDisposable
{
    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// One request asking to preserve is enough for the merged flag: { true, false } gives true
    /// although the last request said false.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false }, false)]
    [InlineData(new[] { true, false }, true)]
    [InlineData(new[] { false, false, true }, true)]
    public void Held_rebuilds_give_the_last_list_and_every_completion_in_order(bool[] preserve, bool merged)
    {
        var c = new RebuildCoalescer();
        var ran = new List<int>();
        var lists = preserve.Select(_ => new List<FurnitureNetData?>()).ToArray();
        for (var i = 0; i < preserve.Length; i++)
        {
            // The loop variable is shared by the lambdas of all passes, so without this copy each
            // completion would record the final value of i.
            var n = i;
            c.Hold(lists[i], () => ran.Add(n), preserve[i]);
        }

        Assert.True(c.TryTake(out var list, out var completions, out var keep));
        Assert.Same(lists[^1], list);
        Assert.Equal(merged, keep);
        foreach (var done in completions) done!();
        Assert.Equal(Enumerable.Range(0, preserve.Length), ran);
        // Taking empties the holder, so a second take finds nothing and no completion can run
        // twice.
        Assert.False(c.TryTake(out _, out _, out _));
    }

    private static string OwnRoom(string user, params string[] ids)
        => "{\"roomUserId\":\"" + user + "\",\"currentUserId\":\"" + user + "\",\"actors\":[{\"actorUserId\":\"" + user + "\",\"petId\":\"tiger\"}],\"furnitureList\":["
            + string.Join(",", ids.Select(id => "{\"furnitureId\":\"" + id + "\",\"typeName\":\"Box\"}")) + "]}";

    /// <summary>
    /// Wraps the data in the event envelope and queues it for the bridge object. The data is
    /// inserted as raw JSON, so it must already be valid.
    /// </summary>
    private void Post(string eventName, string data)
        => _scene.Room.World.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage),
            "{\"event\":\"" + eventName + "\",\"data\":" + data + "}");

    private IEnumerable<string?> FurnitureIds() => RoomManager.Instance!.GetAllFurniture().Select(f => f.id);

    [Fact]
    public void A_burst_of_room_inits_builds_only_the_last_room_and_answers_each_in_order()
    {
        using var cap = Log.Capture();
        // Room i holds pieces "a" plus i and "b", so the last room is recognised by "a6". Six
        // answers are still due, u1 to u6.
        for (var i = 1; i <= 6; i++) Post("room.init", OwnRoom("u" + i.ToString(CultureInfo.InvariantCulture), "a" + i.ToString(CultureInfo.InvariantCulture), "b"));
        _scene.Room.StepUntil(() => _scene.RoomInitAnswers().Count == 6);

        Assert.Equal(Enumerable.Range(1, 6).Select(i => "success {\"roomUserId\":\"u" + i.ToString(CultureInfo.InvariantCulture) + "\"}"), _scene.RoomInitAnswers());
        Assert.Equal(["a6", "b"], FurnitureIds());
        // One build: its position audit names the two pieces of the last list, and no other.
        var audited = cap.Messages.Where(m => m.StartsWith("[RoomManager][FurniturePositionAudit]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, audited.Count);
        Assert.Single(cap.Messages, m => m.StartsWith("[JNI] 6 room rebuilds arrived together", StringComparison.Ordinal));
    }

    /// <summary>
    /// Traced through: the init gives a and b, the place adds x, and the two generates replace that
    /// with c and then d, leaving only d. Had the place been applied after the generates, x would
    /// remain beside d.
    /// </summary>
    [Fact]
    public void A_command_that_edits_the_room_lands_after_the_rebuild_asked_for_before_it()
    {
        Post("room.init", OwnRoom("u1", "a", "b"));
        Post("furniture.place", """{"furniture":{"furnitureId":"x","typeName":"Box","position":{"x":1.5,"y":0,"z":1.5}}}""");
        Post("furniture.generate", """{"roomUserId":"","furnitureList":[{"furnitureId":"c","typeName":"Box"}]}""");
        Post("furniture.generate", """{"roomUserId":"","furnitureList":[{"furnitureId":"d","typeName":"Box"}]}""");
        _scene.Room.StepUntil(() => _scene.RoomInitAnswers().Count == 1);
        // The wait above ends with the init's answer, which says nothing about the generates, so
        // more frames run before the list is read.
        _scene.Room.Step(30);

        // The placed piece went into the first room, which the later generates then replaced as a whole.
        Assert.Equal(["d"], FurnitureIds());
        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
    }

    /// <summary>
    /// Merging must not move the rebuild behind the place, since building a and b last would wipe
    /// out x.
    /// </summary>
    [Fact]
    public void A_rebuild_then_a_place_in_one_frame_keeps_the_placed_piece()
    {
        Post("room.init", OwnRoom("u1", "a", "b"));
        Post("furniture.place", """{"furniture":{"furnitureId":"x","typeName":"Box","position":{"x":1.5,"y":0,"z":1.5}}}""");
        _scene.Room.StepUntil(() => _scene.RoomInitAnswers().Count == 1);
        _scene.Room.Step(30);

        Assert.Equal(["a", "b", "x"], FurnitureIds());
    }
}
