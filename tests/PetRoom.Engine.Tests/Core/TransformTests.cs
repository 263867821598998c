/*
 * Checks how a Transform combines its own placement with its parent's, and how it solves back from
 * world to local values. Most tests start from Pair, a child one unit ahead of a moved, yawed and
 * doubled parent, so expected numbers can be worked out by hand. xUnit builds a new instance for
 * each test, so the world in the field is fresh per test and Dispose ends it.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance, since rotations leave rounding errors that exact equality would
    /// reject; tol is an absolute bound in the units of the values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The child's local (0, 0, 1) is doubled to (0, 0, 2), turned by the 90 degree yaw to (2, 0,
    /// 0) and added to (1, 2, 3), giving world (3, 2, 3).
    /// </summary>
    private static (Transform Parent, Transform Child) Pair()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);
        return (parent, child);
    }

    [Fact]
    public void Child_world_placement_follows_parent_rotation_and_scale()
    {
        var (parent, child) = Pair();
        Near(new Vector3(3, 2, 3), child.Position); // forward of a yawed parent is +x, scaled by 2
        Near(VectorX.Right, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        parent.Position += new Vector3(0, 1, 0);
        Near(new Vector3(3, 3, 3), child.Position);
    }

    [Fact]
    public void Setting_world_position_on_a_child_solves_the_local_one()
    {
        var (_, child) = Pair();
        child.Position = new Vector3(1, 2, 1);
        Near(new Vector3(1, 2, 1), child.Position);
        Near(new Vector3(1, 0, 0), child.LocalPosition); // world -z is local +x under a 90 degree yaw, halved by the scale
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_placement_as_asked()
    {
        var (parent, child) = Pair();
        var world = child.Position;
        child.SetParent(null);
        Near(world, child.Position);
        child.SetParent(parent, true);
        Near(world, child.Position);
        var local = child.LocalPosition;
        // Keeping local values, the child jumps: its offset from the parent is now read from the
        // world origin.
        child.SetParent(null, false);
        Near(local, child.Position);
    }

    [Fact]
    public void Transform_point_and_inverse_round_trip()
    {
        var (_, child) = Pair();
        child.LocalRotation = QuaternionX.Euler(20, 30, 40);
        // Uneven scale makes the three pairs differ: a direction must keep its length, so scale
        // may not touch it, while points and vectors must undo it.
        child.LocalScale = new Vector3(1, 3, 0.5f);
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(p, child.InverseTransformVector(child.TransformVector(p)));
        Near(p, child.InverseTransformDirection(child.TransformDirection(p)));
        Assert.Equal(p.Length(), child.TransformDirection(p).Length(), 4);
    }

    [Fact]
    public void Rotate_around_moves_and_turns()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, VectorX.Up, 90);
        Near(new Vector3(0, 0, -1), t.Position); // clockwise seen from above: +x goes to -z
        // Euler angles are in degrees, hence the wider tolerance.
        Near(new Vector3(0, 90, 0), t.EulerAngles, 0.01f);
    }

    [Fact]
    public void Look_at_faces_the_target()
    {
        var t = new GameObject("t").Transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(VectorX.Right, t.Forward);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var (parent, child) = Pair();
        // Accepting this would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Find_by_path_and_change_flags()
    {
        var (parent, child) = Pair();
        var grand = new GameObject("grand").Transform;
        grand.SetParent(child, false);
        Assert.Same(grand, parent.Find("child/grand"));
        // A bare name matches direct children only; FindDeep below also searches further down.
        Assert.Null(parent.Find("grand"));
        Assert.Same(grand, parent.FindDeep("grand"));
        // Cleared first, so that only the move of the grandparent can set it again.
        grand.HasChanged = false;
        parent.Position = Vector3.Zero;
        Assert.True(grand.HasChanged);
    }
}
