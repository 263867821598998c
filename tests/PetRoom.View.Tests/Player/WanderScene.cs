using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

/// <summary>
/// The packaged room on a visit: the viewer's own pet from the scene and, made from the pet template the way a visit
/// sets one up, the visited owner's pet as a guest standing on the floor mesh.
/// </summary>
internal sealed class WanderScene : IDisposable
{
    public const string Owner = "owner-7";
    public const string Viewer = "viewer-3";

    public WanderScene()
    {
        RandomX.Seed(5);
        // The first frame bakes the floor; the next ones let the agents find it.
        Room.Step(3);
        Bridge.SetRoomContext(Owner, Viewer);
        var template = Room.World.Assets.Load<GameObject>("Pets/Pet") ?? throw new InvalidOperationException("no pet template");
        Guest = EngineObject.Instantiate(template, new Vector3(0.8f, 0f, 0.6f), Quaternion.Identity, Room.World);
        Guest.Name = "GuestPet";
        Guest.Tag = RoomTags.GuestPlayer;
        var player = Guest.GetComponent<View.Player>()!;
        player.SetPetInfoWithId("Guest", 2, Owner);
        player.SetOwnership(false);
        player.SetPlayerType(View.Player.PlayerType.Guest);
        Move.ConfigureGeneratedPlayer(true);
        Controller.SetControllable(false);
        Controller.StopAIBehavior();
        Room.Step();
    }

    public RoomWorld Room { get; } = new();

    public AndroidRoomBridge Bridge => Room.World.GetSingleton<AndroidRoomBridge>() ?? throw new InvalidOperationException("no bridge");

    public GameObject OwnPet => Room.World.FindWithTag(RoomTags.Player) ?? throw new InvalidOperationException("no owner pet");

    public GameObject Guest { get; }

    public PlayerController Controller => Guest.GetComponent<PlayerController>()!;

    public PlayerMove Move => Guest.GetComponent<PlayerMove>()!;

    public NavMeshAgent Agent => Guest.GetComponent<NavMeshAgent>()!;

    public float Now => Room.World.Time.GameTime;

    /// <summary>Steps until the game clock reaches <paramref name="time"/>.</summary>
    public void StepTo(float time)
    {
        while (Now < time) Room.Step();
    }

    public void Dispose() => Room.Dispose();
}
