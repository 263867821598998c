/*
 * Hands JSON text straight to the manager's OnPositionsSync and reads the pets' transforms right
 * after the call, without another step. The constructor sets up the room context and three guests
 * at the origin, then steps the world once so they are in place before a message arrives. Sync
 * writes a message with one actor, and AssertNothingMoved compares the local pet and the three
 * guests with their unrotated start at the origin, so a test that expects no effect must not move
 * them first.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;
using PetRoom.View.Tests.Network;

namespace PetRoom.View.Tests.Room;

// Inbound "room.positions.sync": the host's placements move the matching guest pets, and nothing else.
public sealed class PositionSyncInboundTests : IDisposable
{
    private readonly PositionSyncWorld _w = new();
    private readonly JNIToAndroidManager _manager;
    private readonly GameObject _friend;
    private readonly GameObject _owners;
    private readonly GameObject _viewers;

    public PositionSyncInboundTests()
    {
        _manager = _w.AddManager();
        _w.Bridge.SetRoomContext("owner", "viewer");
        _friend = _w.AddGuest("friend", Vector3.Zero);
        _owners = _w.AddGuest("owner", Vector3.Zero);
        // A guest object carrying the viewer's id, as a host might create one.
        _viewers = _w.AddGuest("viewer", Vector3.Zero);
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The id key is a parameter because an actor may be named under either key. With three dollar
    /// signs only triple braces are filled in, so the single and double braces of the JSON stay
    /// literal.
    /// </summary>
    private static string Sync(string idKey, string id, float x, float z, float yaw)
        => $$$"""{"roomUserId":"owner","serverTime":1735171200123,"actors":[{"{{{idKey}}}":"{{{id}}}","position":{"x":{{{x}}},"y":0,"z":{{{z}}}},"rotation":{"x":0,"y":{{{yaw}}},"z":0}}]}""";

    private GameObject[] Pets => [_w.Local, _friend, _owners, _viewers];

    private void AssertNothingMoved()
    {
        foreach (var pet in Pets)
        {
            Assert.Equal(Vector3.Zero, pet.Transform.Position);
            Assert.Equal(0f, QuaternionX.Angle(Quaternion.Identity, pet.Transform.Rotation));
        }
    }

    /// <summary>
    /// A yaw of 90 degrees swings the forward direction from +z to +x, hence the expected (1, 0,
    /// 0).
    /// </summary>
    [Theory]
    [InlineData("actorUserId")]
    [InlineData("userId")]
    public void A_guest_is_placed_and_turned_to_the_hosts_yaw(string idKey)
    {
        _manager.OnPositionsSync(Sync(idKey, "friend", 1.5f, -2f, 90f));

        Assert.Equal(new Vector3(1.5f, 0f, -2f), _friend.Transform.Position);
        Assert.Equal(90f, _friend.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(new Vector3(1f, 0f, 0f), _friend.Transform.Forward, new Vector3Comparer());
        Assert.All(Pets.Except([_friend]), p => Assert.Equal(Vector3.Zero, p.Transform.Position));
    }

    /// <summary>
    /// The first two ids do have guest objects, so they must be skipped on account of the room
    /// context; the last two match no guest.
    /// </summary>
    [Theory]
    [InlineData("viewer")]
    [InlineData("owner")]
    [InlineData("stranger")]
    [InlineData("")]
    public void The_viewers_pet_the_visited_owners_pet_and_unknown_users_are_left_alone(string id)
    {
        _manager.OnPositionsSync(Sync("actorUserId", id, 1f, 1f, 45f));

        AssertNothingMoved();
    }

    [Fact]
    public void The_local_pet_is_never_moved_by_its_own_id()
    {
        _manager.OnPositionsSync(Sync("actorUserId", _w.LocalId, 1f, 1f, 45f));

        AssertNothingMoved();
    }

    /// <summary>
    /// The rows are an object cut short, an array where an object is expected, and empty text. Each
    /// must be caught inside the handler and logged as exactly one warning.
    /// </summary>
    [Theory]
    [InlineData("{\"actors\":[{\"actorUserId\":\"friend\"")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void Unreadable_data_warns_and_moves_nothing(string json)
    {
        using var cap = Log.Capture();

        _manager.OnPositionsSync(json);

        Assert.Single(cap.Of(LogLevel.Warning), m => m.StartsWith("[JNI] OnPositionsSync failed: ", StringComparison.Ordinal));
        AssertNothingMoved();
    }

    [Fact]
    public void An_entry_that_is_not_a_record_is_passed_over_and_the_rest_apply()
    {
        using var cap = Log.Capture();

        // The number 7 comes first, so the friend moves only if the loop carries on past it. The
        // entry has no rotation, which must not raise a warning either.
        _manager.OnPositionsSync("""{"actors":[7,{"actorUserId":"friend","position":{"x":2,"y":0,"z":0}}]}""");

        Assert.Equal(new Vector3(2f, 0f, 0f), _friend.Transform.Position);
        Assert.Empty(cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void Two_guests_with_the_same_id_move_only_the_first_found()
    {
        var second = _w.AddGuest("friend", Vector3.Zero);

        Assert.Same(_friend, _manager.FindGuestPlayerByUserId("friend"));
        _manager.OnPositionsSync(Sync("actorUserId", "friend", 1f, 0f, 0f));

        Assert.Equal(Vector3.Zero, second.Transform.Position);
        Assert.Null(_manager.FindGuestPlayerByUserId(""));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// A constant hash keeps the contract with Equals: two vectors within the tolerance count
        /// as equal and so must hash alike.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
