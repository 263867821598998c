/*
 * Sends a position for the guest "friend" to the manager of a fully stepped room and checks how
 * the guest arrives there. Guest turns an object into that guest and steps once so its components
 * are running, then Sync delivers the message and the test reads the transform without stepping
 * again. The three tests differ in what the guest carries: full locomotion, a bare agent on the
 * mesh, or a disabled agent.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Room;

// Inbound sync in the packaged room, whose floor carries a navigation mesh: how a guest is moved depends on what it has.
public sealed class PositionSyncRoomTests : IDisposable
{
    private readonly RoomWorld _room = new();

    public PositionSyncRoomTests() => _room.Step();

    public void Dispose() => _room.Dispose();

    private JNIToAndroidManager Manager => _room.World.GetSingleton<JNIToAndroidManager>()!;

    private GameObject Guest(GameObject guest)
    {
        // A copy of the scene pet may already have a Player, which is reused; a bare object gets a
        // new one.
        guest.Tag = RoomTags.GuestPlayer;
        (guest.GetComponent<View.Player>() ?? guest.AddComponent<View.Player>()).SetPetInfoWithId("Guest", 1, "friend");
        _room.Step();
        return guest;
    }

    private void Sync(float x, float z, float yaw)
        => Manager.OnPositionsSync($$$"""{"actors":[{"actorUserId":"friend","position":{"x":{{{x}}},"y":0,"z":{{{z}}}},"rotation":{"x":0,"y":{{{yaw}}},"z":0}}]}""");

    [Fact]
    public void A_guest_pet_with_locomotion_is_warped_there_stopped_and_turned()
    {
        var scenePet = _room.World.GetSingleton<MyPlayerManager>()!.MyPlayer!;
        var guest = Guest(EngineObject.Instantiate(scenePet, _room.World));
        var move = guest.GetComponent<PlayerMove>()!;
        move.ConfigureGeneratedPlayer(true);
        move.TrySetDestination(new Vector3(-1f, 0f, -1.5f));
        // The guest has to be walking before the sync arrives, or the final check that it stands
        // still would prove nothing.
        _room.StepUntil(move.IsMoving, maxSeconds: 3);

        Sync(1f, 1f, 90f);

        Assert.Equal(new Vector3(1f, 0f, 1f), guest.Transform.Position with { Y = 0f });
        Assert.Equal(90f, guest.Transform.EulerAngles.Y, 0.01f);
        Assert.False(move.IsMoving());
    }

    [Fact]
    public void A_guest_with_only_an_agent_on_the_mesh_is_warped_there()
    {
        var bare = new GameObject("AgentGuest", _room.World);
        var agent = bare.AddComponent<NavMeshAgent>();
        var guest = Guest(bare);
        // Guards the premise: an agent that missed the mesh would not exercise the warp.
        Assert.True(agent.IsOnNavMesh);

        Sync(1f, 1f, 90f);

        Assert.Equal(1f, guest.Transform.Position.X, 0.01f);
        Assert.Equal(1f, guest.Transform.Position.Z, 0.01f);
        Assert.Equal(90f, guest.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void A_guest_whose_agent_is_off_is_placed_exactly_even_away_from_the_mesh()
    {
        var bare = new GameObject("AgentGuest", _room.World);
        // Switched off before Guest steps the room. The target at (20, 20) must then be reached
        // exactly, where the warped agent above is allowed 0.01.
        bare.AddComponent<NavMeshAgent>().Enabled = false;
        var guest = Guest(bare);

        Sync(20f, 20f, 0f);

        Assert.Equal(new Vector3(20f, 0f, 20f), guest.Transform.Position);
    }
}
