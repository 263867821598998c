using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

/// <summary>
/// The packaged room with its owner pet on the floor mesh, its behaviour director quiet (no entrance hello
/// until a test asks), scripted input, and helpers to tap world points through the main camera.
/// </summary>
internal sealed class PetBehaviourScene : IDisposable
{
    public PetBehaviourScene()
    {
        World.Input.Source = Input;
        // The loading overlay covers the room until the host's room data arrives; taps need it gone.
        World.Find("loading")?.SetActive(false);
        Room.Step(3);
        Pet = Pets.Pet;
        Pets.Place(new Vector3(0f, 0f, -0.5f), 180f);
        // Re-enabling restarts the entrance hello with the new delay.
        Behaviour.entranceHelloDelay = 1000f;
        Behaviour.Enabled = false;
        Behaviour.Enabled = true;
        Room.Step();
    }

    private PlayerMoveScene Pets { get; } = new();

    public RoomWorld Room => Pets.Room;

    public World World => Room.World;

    public ScriptedInput Input { get; } = new();

    public GameObject Pet { get; }

    public PlayerAnimation Behaviour => Pet.GetComponent<PlayerAnimation>()!;

    public PlayerMove Move => Pet.GetComponent<PlayerMove>()!;

    public NavMeshAgent Agent => Pet.GetComponent<NavMeshAgent>()!;

    public Animator Animator => Behaviour.CurrentAnimator!;

    public int IsMove => Animator.GetInteger("IsMove");

    public Camera Camera => Camera.MainOf(World)!;

    public RoomManager Manager => World.GetSingleton<RoomManager>()!;

    public void Place(Vector3 position, float yawDegrees) => Pets.Place(position, yawDegrees);

    public void Step(int frames = 1) => Room.Step(frames);

    public void StepSeconds(double seconds) => Room.Step((int)Math.Round(seconds / RoomWorld.FrameSeconds));

    public void StepUntil(Func<bool> condition, double maxSeconds = 10) => Room.StepUntil(condition, maxSeconds);

    /// <summary>The screen point of <paramref name="world"/>.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One mouse click (press this frame, release the next) on <paramref name="world"/>.</summary>
    public void Click(Vector3 world)
    {
        Input.Press(Screen(world));
        Step();
        Input.Release();
        Step();
    }

    public Vector3 PetCentre => Pet.Transform.Position + new Vector3(0f, 0.3f, 0f);

    /// <summary>A sofa-like piece built by the room manager, carved out of the floor mesh.</summary>
    public GameObject AddPiece(string id, string typeName, Vector3 position, Vector3 scale, float rotationY)
    {
        var piece = Manager.CreateFurnitureFromNetData(new FurnitureNetData
        {
            id = id,
            typeName = typeName,
            primitiveType = "Cube",
            posX = position.X,
            posY = position.Y,
            posZ = position.Z,
            scaleX = scale.X,
            scaleY = scale.Y,
            scaleZ = scale.Z,
            rotationY = rotationY,
        }) ?? throw new InvalidOperationException("the piece was not built");
        // Obstacles carve once they have stood still for a tenth of a second.
        Step(12);
        World.Navigation.UpdateNow();
        Step();
        return piece.gameObject!;
    }

    public void Dispose() => Pets.Dispose();
}
