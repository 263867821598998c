using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

/// <summary>
/// The packaged room with its owner pet standing on the baked floor mesh, held still and facing -z: the pet's
/// locomotion, agent and animator, with helpers to aim destinations relative to the pet's facing.
/// </summary>
internal sealed class PlayerMoveScene : IDisposable
{
    public PlayerMoveScene()
    {
        // The first frame bakes the floor; the next ones let the agent find it.
        Room.Step(3);
        Place(new Vector3(0f, 0f, 1f), 180f);
        Room.Step();
    }

    public RoomWorld Room { get; } = new();

    public GameObject Pet => Room.World.FindWithTag(RoomTags.Player) ?? throw new InvalidOperationException("no owner pet");

    public PlayerMove Move => Pet.GetComponent<PlayerMove>()!;

    public NavMeshAgent Agent => Pet.GetComponent<NavMeshAgent>()!;

    public Animator Animator => Move.CurrentAnimator!;

    public int IsMove => Animator.GetInteger("IsMove");

    public Vector3 Position => Pet.Transform.Position;

    public float Now => Room.World.Time.RealtimeSinceStartup;

    /// <summary>Warps the pet to <paramref name="position"/> facing <paramref name="yawDegrees"/> (0 = +z).</summary>
    public void Place(Vector3 position, float yawDegrees)
    {
        Assert.True(Move.WarpToSyncedPosition(position, QuaternionX.Euler(0f, yawDegrees, 0f)));
    }

    /// <summary>The point <paramref name="distance"/> m from the pet, <paramref name="degrees"/> clockwise off its facing.</summary>
    public Vector3 Ahead(float degrees, float distance)
    {
        var direction = QuaternionX.Euler(0f, degrees, 0f).Rotate(FlatForward());
        return Position + (direction * distance);
    }

    public Vector3 FlatForward() => Vector3.Normalize(Pet.Transform.Forward.Flat());

    /// <summary>Angle between the pet's flat facing and the flat direction to <paramref name="point"/>.</summary>
    public float FacingErrorTo(Vector3 point) => VectorX.Angle(FlatForward(), (point - Position).Flat());

    /// <summary>The x of the floor mesh's edge on the +x side at the pet's depth.</summary>
    public float MeshEdgeX()
    {
        Assert.True(Room.World.Navigation.SamplePosition(new Vector3(4f, 0f, Position.Z), out var hit, 3f, NavMesh.AllAreas));
        return hit.Position.X;
    }

    public void Dispose() => Room.Dispose();
}
