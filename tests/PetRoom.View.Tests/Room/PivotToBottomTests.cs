/*
 * Checks which source PivotToBottom.Distance measures from: box colliders first, then meshes, then
 * renderer bounds, and last a fixed guess. The tests build small object trees with the
 * TemplateTree helpers, ask for the distance and, where the source matters, read the guessed flag
 * too.
 */
using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.Tests.Room.TemplateTree;

namespace PetRoom.View.Tests.Room;

// How far a piece's pivot stands above its bottom, outside any world.
public sealed class PivotToBottomTests
{
    [Fact]
    public void A_box_collider_on_the_root_else_below_gives_half_its_height_minus_its_centre()
    {
        // The child's box gives 0.8 / 2 - 0.1 = 0.3.
        var root = Drawn("Sofa", Vector3.Zero);
        Box("Seat", new Vector3(0, 0.1f, 0), new Vector3(1, 0.8f, 1), root);
        Assert.Equal(0.3f, PivotToBottom.Distance(root, out var guessed), 5);
        Assert.False(guessed);

        // The seat's box stays in place, so the new answer, 2 / 2 - 1 = 0, shows that the root's
        // own collider goes before one below it.
        var own = root.AddComponent<BoxCollider>();
        own.Size = new Vector3(1, 2, 1);
        own.Center = new Vector3(0, 1, 0);
        Assert.Equal(0f, PivotToBottom.Distance(root, out _), 5);
    }

    [Fact]
    public void Without_a_box_the_meshes_give_half_their_combined_height_whatever_the_scale()
    {
        // Counting the scale of 4 would give 2 instead of 0.5.
        var lamp = Drawn("Lamp", new Vector3(0, 3, 0), new Vector3(1, 4, 1));

        Assert.Equal(0.5f, PivotToBottom.Distance(lamp, out var guessed), 5);
        Assert.False(guessed);
    }

    [Fact]
    public void Renderers_alone_give_the_pivot_height_above_the_world_bottom_in_local_units()
    {
        var root = Node("Plant", position: new Vector3(0, 2, 0));
        root.Transform.LocalScale = new Vector3(1, 2, 1);
        var leaf = Node("Leaf", root);
        leaf.AddComponent<SizedRenderer>().Local = new Bounds(Vector3.Zero, Vector3.One);

        // The leaf's world centre is 2 + 0.5 * 2 = 3 and its half height 0.5 * 2 = 1, which puts
        // its bottom at 2.
        leaf.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        Assert.Equal(0f, PivotToBottom.Distance(root, out _), 5); // the leaf's bottom is at the pivot
        leaf.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        Assert.Equal(1f, PivotToBottom.Distance(root, out _), 5); // 2 m below in the world, over a scale of 2
    }

    [Fact]
    public void Nothing_to_measure_gives_half_a_metre_marked_as_guessed_and_no_object_gives_zero()
    {
        Assert.Equal(0.5f, PivotToBottom.Distance(Node("Empty"), out var guessed));
        Assert.True(guessed);
        // The flag is still true from the call before, so this also shows that it is reset for
        // null.
        Assert.Equal(0f, PivotToBottom.Distance(null, out guessed));
        Assert.False(guessed);
    }

    /// <summary>A renderer with fixed local bounds and no mesh.</summary>
    private sealed class SizedRenderer : Renderer
    {
        public Bounds Local { get; set; }

        public override Bounds LocalBounds => Local;
    }
}
