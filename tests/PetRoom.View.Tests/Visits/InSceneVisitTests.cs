/*
 * Covers visits begun inside the scene, where EnterOtherRoom is given a pet record directly or by
 * a door zone that the own pet walks into. Entering tells the host, sets the visited room and
 * brings in a guest; leaving tells the host again, destroys the guest and clears the visited room.
 * Door zones also register in a room list kept per world, which needs a step after they are added.
 * The tests read the host messages, the room entry and the room manager side by side.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Visits;

// The in-scene road: entering a pet's room from the scene (door zone, developer list) and leaving it again.
public sealed class InSceneVisitTests : IDisposable
{
    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private World World => _scene.Room.World;

    private RoomEntry Entry => World.FindObjectOfType<RoomEntry>()!;

    /// <summary>
    /// Builds a new record on each read, so a test cannot alter the one used by another call.
    /// </summary>
    private static ListUI.PetData Blue => new() { petName = "小蓝", level = 4, isOnline = false };

    [Fact]
    public void Entering_and_leaving_report_the_pet_name_and_set_and_clear_the_visited_room_without_touching_the_own_pet()
    {
        var own = _scene.Pet;
        var ownPosition = own.Transform.Position;
        // The control state is captured before entering and compared after it, to show that a
        // visit does not change how the own pet is controlled.
        var ownControl = own.GetComponent<PlayerController>()!.CaptureControlState();
        var jni = JNIToAndroidManager.Instance!;

        Entry.EnterOtherRoom(Blue);

        Assert.Equal(["""{"roomUserId":"小蓝"}"""], _scene.Sent("room.visit.enter"));
        Assert.True(Entry.IsInOtherRoom);
        Assert.Equal("小蓝", Entry.CurrentVisitedPetName);
        Assert.Same(Entry, RoomManager.Instance!.CurrentVisitedRoom);
        Assert.False(RoomManager.Instance.CanEnableDecoration());
        Assert.True(jni.ShouldPreserveLocalPlayerForRemoteRoom(""));
        var guest = Entry.GetOtherPlayer()!;
        var player = guest.GetComponent<View.Player>()!;
        Assert.Equal(("小蓝", 4, false, View.Player.PlayerType.Guest, false),
            (player.PetName, player.Level, player.IsOnline, player.CurrentPlayerType, player.IsLocalControlled));
        // The record has no user id, so the guest's id is built from the pet name and an
        // underscore; what follows is left unchecked.
        Assert.StartsWith("小蓝_", player.PetId, StringComparison.Ordinal);
        Assert.Equal(RoomTags.GuestPlayer, guest.Tag);
        Assert.Equal((ownPosition, ownControl), (own.Transform.Position, own.GetComponent<PlayerController>()!.CaptureControlState()));

        Entry.ExitCurrentRoom();
        // Leaving is followed by a step so that the guest's destruction has taken effect before it
        // is checked.
        _scene.Room.Step();

        Assert.Equal(["""{"roomUserId":"小蓝"}"""], _scene.Sent("room.visit.leave"));
        Assert.True(guest.IsDestroyed);
        Assert.False(Entry.IsInOtherRoom);
        Assert.Null(Entry.CurrentVisitedPetName);
        Assert.True(RoomManager.Instance.IsInMyRoom());
        Assert.True(RoomManager.Instance.CanEnableDecoration());
        Assert.False(jni.ShouldPreserveLocalPlayerForRemoteRoom(""));
    }

    [Theory]
    [InlineData("Wardrobe", true)]
    [InlineData("Carpet_big", false)]
    public void A_guest_spawns_at_the_base_only_when_every_try_is_occupied(string pieceName, bool atBase)
    {
        // One piece covering the whole spawn area: solid furniture occupies every try, a rug none.
        var cover = new GameObject(pieceName, World) { Tag = RoomTags.Furniture };
        cover.Transform.Position = Entry.spawnPoint!.Position;
        // The box reaches 4 from its centre in x and z while random offsets stay within 2, so
        // every try lands on it. The rug has the same size and tag, which leaves the name to
        // decide.
        cover.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.2f, 8f);
        // The base is taken as the walkable point found near the spawn point, so the distance
        // below is measured from there and not from the marker itself.
        World.Navigation.SamplePosition(Entry.spawnPoint.Position, out var hit, 5f, NavMesh.AllAreas);

        Entry.EnterOtherRoom(Blue);

        var guest = Entry.GetOtherPlayer()!;
        var fromBase = Vector3.Distance(hit.Position.Flat(), guest.Transform.Position.Flat());
        if (atBase) Assert.InRange(fromBase, 0f, 0.05f);
        else Assert.True(fromBase > 0.05f, $"guest at the base: {fromBase}");
    }

    [Fact]
    public void The_own_pet_walking_into_a_door_zone_enters_that_room_once_and_a_guest_walking_in_does_not()
    {
        var door = new GameObject("Door", World);
        door.Transform.Position = new Vector3(-2f, 0f, 2f);
        var zone = door.AddComponent<BoxCollider>();
        zone.Size = new Vector3(0.8f, 1f, 0.8f);
        zone.IsTrigger = true;
        var enter = door.AddComponent<EnterRoom>();
        enter.ownerPetName = "小黄";
        // This step lets the zone start up before anything enters it.
        _scene.Room.Step();

        // The guest goes in first, while nobody is visiting, so an enter message here could only
        // come from the guest.
        Entry.GetOrCreateGuestPlayer(Vector3.Zero, Quaternion.Identity)!.Transform.Position = door.Transform.Position;
        _scene.Room.Step(2);
        Assert.Empty(_scene.Sent("room.visit.enter"));

        _scene.Pet.Transform.Position = door.Transform.Position;
        _scene.Room.Step(3);

        // The pet stays in the zone for three steps, and a single message shows that the visit is
        // not repeated on each one.
        Assert.Equal(["""{"roomUserId":"小黄"}"""], _scene.Sent("room.visit.enter"));
        Assert.Equal("小黄", Entry.CurrentVisitedPetName);
        // No room id was set on the zone, so it is listed under its default, "room_001".
        Assert.Same(enter, RoomList.For(World).GetRoom("room_001"));
    }

    [Fact]
    public void A_door_zone_without_a_room_entry_logs_an_error()
    {
        EngineObject.DestroyImmediate(Entry);
        var door = new GameObject("Door", World).AddComponent<EnterRoom>();
        using var cap = Log.Capture();

        // Enter is called directly, without a step or a collision, so the log holds just the error
        // from the missing entry.
        door.Enter();

        Assert.Equal(["[EnterRoom] RoomEntry未设置"], cap.Of(LogLevel.Error));
    }

    [Fact]
    public void Each_world_keeps_its_own_room_list_and_an_id_stays_with_the_first_zone_until_it_goes()
    {
        using var other = new Testing.RoomWorld(loadRoom: false);
        // A and B share a world and the default id, so they compete for "room_001"; C uses the
        // same id in another world and must not clash.
        var first = new GameObject("A", World).AddComponent<EnterRoom>();
        var second = new GameObject("B", World).AddComponent<EnterRoom>();
        var elsewhere = new GameObject("C", other.World).AddComponent<EnterRoom>();
        _scene.Room.Step();
        other.Step();

        Assert.Same(first, RoomList.For(World).GetRoom("room_001"));
        Assert.Same(elsewhere, RoomList.For(other.World).GetRoom("room_001"));

        EngineObject.Destroy(first);
        _scene.Room.Step();

        // Once A is gone the id is free again and is not handed on to B.
        Assert.Null(RoomList.For(World).GetRoom("room_001"));
        Assert.NotNull(second);
    }

    [Fact]
    public void The_own_pet_is_put_straight_at_a_place_and_without_one_a_warning_says_so()
    {
        Entry.MoveMyPlayerToPosition(new Vector3(-1f, 0f, 1f), QuaternionX.Euler(0f, 45f, 0f));

        Assert.InRange(Vector3.Distance(new Vector3(-1f, 0f, 1f), _scene.Pet.Transform.Position), 0f, 0.05f);
        Assert.InRange(_scene.Pet.Transform.EulerAngles.Y, 44.5f, 45.5f);
        Assert.False(_scene.Pet.GetComponent<PlayerMove>()!.IsMoving());

        // Destroyed at once, so the pet is already missing when the move is asked for in the same
        // frame.
        EngineObject.DestroyImmediate(_scene.Pet);
        using var cap = Log.Capture();
        Entry.MoveMyPlayerToPosition(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(["[RoomEntry] MyPlayer不存在，无法移动"], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_room_entry_made_without_a_template_says_so_and_makes_no_guest()
    {
        // Capturing spans both adding the component and entering, so the missing template must be
        // reported exactly once over the two.
        using var cap = Log.Capture();

        var bare = new GameObject("BareEntry", World).AddComponent<RoomEntry>();
        bare.EnterOtherRoom(Blue);

        Assert.Equal(["[RoomEntry] 对方Player预制体未设置"], cap.Of(LogLevel.Error));
        Assert.Null(bare.GetOtherPlayer());
        // The host is still told of the visit, although no guest could be made.
        Assert.Equal(["""{"roomUserId":"小蓝"}"""], _scene.Sent("room.visit.enter"));
    }
}
