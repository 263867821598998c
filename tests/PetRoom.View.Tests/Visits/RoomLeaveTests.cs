/*
 * Checks what "room.leave" does to a running scene, from the message text down to the furniture
 * list, the pet's lock and the log. xUnit builds a new instance for each test case, so each has
 * its own PetScene, disposed afterwards. Three of the tests start from VisitWithFurniture, which
 * leaves pieces a and b and exactly one "room.init" answer, and they build on both. Where a test
 * reads the log, it starts the capture before sending the message under test.
 */
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Visits;

// "room.leave": the guest goes, the room is rebuilt from the list the last visit kept, the chat is closed, and the
// own pet gets control back unless the viewer is still in another user's room.
public sealed class RoomLeaveTests : IDisposable
{
    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private World World => _scene.Room.World;

    private RoomManager Rooms => RoomManager.Instance!;

    /// <summary>
    /// Reads the manager afresh on each call and keeps its order, so the comparisons with ["a",
    /// "b"] check the sequence as well as the contents.
    /// </summary>
    private IEnumerable<string?> FurnitureIds() => Rooms.GetAllFurniture().Select(f => f.id);

    /// <summary>
    /// The answer comes only after some frames, hence the stepping. Comparing the whole answer
    /// list, not just its last entry, also proves that the scene had answered no earlier
    /// "room.init".
    /// </summary>
    private void VisitWithFurniture()
    {
        _scene.Send("room.init", VisitData.Visit(at: new System.Numerics.Vector3(1f, 0f, 0.5f),
            furniture: ",\"furnitureList\":[" + VisitData.Box("a", -1.5f, 1.5f) + "," + VisitData.Box("b", 1.5f, 1.5f) + "]"));
        _scene.Room.StepUntil(() => _scene.RoomInitAnswers().Count > 0);
        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
    }

    [Fact]
    public void Leaving_a_visit_removes_the_guest_rebuilds_the_kept_furniture_closes_the_chat_and_keeps_the_own_pet_as_it_was()
    {
        VisitWithFurniture();
        var guest = World.FindObjectOfType<RoomEntry>()!.GetOtherPlayer()!;
        // Added straight to the manager, so it is not in the list the visit brought. Its absence
        // later shows that the furniture was really rebuilt and not merely left alone.
        Rooms.CreateFurnitureFromNetData(new FurnitureNetData { id = "extra", typeName = "Box", posX = -2f, posZ = -2f });
        // Locked by hand so that the IsLocked check below tells "left locked" from "never locked".
        _scene.Manager.LockMyPlayer(null);
        var pet = _scene.Pet;
        using var cap = Log.Capture();

        _scene.Send("room.leave", """{"roomUserId":"u1","reason":"user_exit"}""");
        // Checked before any frame is stepped, and again after the rebuild, so a pet hidden by the
        // leave itself would show up here.
        Assert.True(pet.ActiveSelf);
        // The rebuild is awaited through its log line. StepUntil throws if that line has not
        // appeared within 3 seconds of game time, about 180 frames.
        _scene.Room.StepUntil(() => cap.Messages.Any(m => m.StartsWith("[JNI] room.leave furniture rebuilt", StringComparison.Ordinal)), maxSeconds: 3);

        Assert.True(guest.IsDestroyed);
        Assert.Empty(RoomEntry.FindAllGuestPlayers(World));
        Assert.Equal(["a", "b"], FurnitureIds());
        Assert.Null(ChatSessionManager.Instance!.GetActiveSession());
        Assert.True(_scene.Manager.IsLocked);
        Assert.True(pet.ActiveSelf);
        // The host road never set an in-scene visit, so nothing is reported and the visited room stays until the next own room.
        Assert.Empty(_scene.Sent("room.visit.leave"));
        Assert.False(Rooms.IsInMyRoom());
    }

    [Fact]
    public void Coming_home_puts_the_own_pet_on_safe_ground_when_a_piece_of_the_own_room_stands_where_it_was()
    {
        VisitWithFurniture();
        _scene.Send("room.leave", """{"roomUserId":"u1","reason":"user_exit"}""");
        var pet = _scene.Pet;
        // Taken before coming home, because the new piece is placed on this very spot and the
        // final distance is measured from it.
        var where = pet.Transform.Position;
        using var cap = Log.Capture();

        // Cuts the closing brace off OwnRoom, appends a furniture list and closes the object
        // again.
        var home = VisitData.OwnRoom[..^1] + ",\"furnitureList\":[" + VisitData.Box("c", where.X, where.Z) + "]}";
        _scene.Send("room.init", home);
        // The visit already produced one answer, so the wait is for a second.
        _scene.Room.StepUntil(() => _scene.RoomInitAnswers().Count > 1, maxSeconds: 3);

        Assert.Equal("""success {"roomUserId":"v1"}""", _scene.RoomInitAnswers()[^1]);
        Assert.True(Rooms.IsInMyRoom());
        Assert.Contains(cap.Messages, m => m.StartsWith("[RoomManager] Player position is not safe after furniture update", StringComparison.Ordinal));
        Assert.True(System.Numerics.Vector3.Distance(where, pet.Transform.Position) > 0.3f, "the pet was left inside the piece");
    }

    /// <summary>
    /// Same viewer v1, two room contexts: with v1 shown the pet is unlocked, with u9 shown it stays
    /// locked. OwnRoom carries no furniture list, so a and b from the earlier visit are still the
    /// kept ones. No frame is stepped after the leave, so its effects must be there at once.
    /// </summary>
    [Theory]
    [InlineData("v1", false)]
    [InlineData("u9", true)]
    public void Leaving_without_a_visit_still_rebuilds_the_kept_list_and_unlocks_the_own_pet_unless_the_room_is_someone_elses(string shownRoom, bool staysLocked)
    {
        VisitWithFurniture();
        _scene.Send("room.init", VisitData.OwnRoom);
        Assert.True(Rooms.IsInMyRoom());
        Rooms.CreateFurnitureFromNetData(new FurnitureNetData { id = "extra", typeName = "Box", posX = -2f, posZ = -2f });
        AndroidRoomBridge.Instance!.SetRoomContext(shownRoom, "v1");
        _scene.Manager.LockMyPlayer(null);

        _scene.Send("room.leave", "{}");

        Assert.Equal(["a", "b"], FurnitureIds());
        Assert.Equal(staysLocked, _scene.Manager.IsLocked);
        Assert.Null(ChatSessionManager.Instance!.GetActiveSession());
    }

    /// <summary>
    /// Calls the handler directly with raw text. Empty text, a JSON null, a missing reason and an
    /// empty reason must all give the default, without logging an error.
    /// </summary>
    [Theory]
    [InlineData("", "user_exit")]
    [InlineData("null", "user_exit")]
    [InlineData("{}", "user_exit")]
    [InlineData("""{"reason":""}""", "user_exit")]
    [InlineData("""{"roomUserId":"u1","reason":"kicked"}""", "kicked")]
    public void The_reason_defaults_to_user_exit(string data, string reason)
    {
        using var cap = Log.Capture();

        JNIToAndroidManager.Instance!.OnRoomLeave(data);

        // The commas on both sides make the match exact: "kicked" would not pass for a longer
        // reason that merely starts with it.
        Assert.Contains(cap.Messages, m => m.StartsWith("[JNI] room.leave ", StringComparison.Ordinal) && m.Contains(", reason=" + reason + ",", StringComparison.Ordinal));
        Assert.Empty(cap.Of(LogLevel.Error));
    }

    [Fact]
    public void Unreadable_data_is_logged_as_an_error_and_changes_nothing()
    {
        Rooms.CreateFurnitureFromNetData(new FurnitureNetData { id = "old", typeName = "Box", posX = 2f, posZ = 2f });
        // The scene may have sent messages while starting up, so the count is compared with this
        // one and not with zero.
        var sentBefore = _scene.Host.Args.Count();
        using var cap = Log.Capture();

        JNIToAndroidManager.Instance!.OnRoomLeave("{not json");

        Assert.Single(cap.Of(LogLevel.Error), m => m.StartsWith("[JNI] OnRoomLeave failed: ", StringComparison.Ordinal));
        Assert.Equal(["old"], FurnitureIds());
        Assert.Equal(sentBefore, _scene.Host.Args.Count());
    }
}
