/*
 * Checks how bounds of an object tree are combined from its colliders, renderers or meshes, and
 * which parts are left out. Each test builds a small tree of unit boxes, with excluded parts
 * placed far away so that counting one by mistake would visibly stretch the result. The Try
 * methods report false for a tree with nothing to measure, while Renderers returns default bounds.
 * No test shares state or steps frames.
 */
using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.Tests.Room.TemplateTree;

namespace PetRoom.View.Tests.Room;

// Combined bounds over object trees outside any world.
public sealed class HierarchyBoundsTests
{
    [Fact]
    public void Occupancy_joins_enabled_solid_colliders_and_falls_back_to_renderers()
    {
        var table = Node("Table");
        table.AddComponent<BoxCollider>();
        Box("Leg", new Vector3(2, 0, 0), parent: table);
        // The trigger, the disabled box and the hidden box would stretch the result to z 5.5, x
        // -5.5 and z -5.5 in turn, so each wrong inclusion shows on its own side.
        Box("Trigger", new Vector3(0, 0, 5), parent: table).IsTrigger = true;
        Box("Off", new Vector3(-5, 0, 0), parent: table).Enabled = false;
        var hidden = Box("Hidden", new Vector3(0, 0, -5), parent: table);
        hidden.GameObject.SetActive(false);

        Assert.True(HierarchyBounds.TryGetOccupancy(table, out var joined));
        // The table spans -0.5 to 0.5 in x and the leg 1.5 to 2.5, which joins to -0.5 to 2.5; the
        // gap between them is covered too.
        Assert.Equal((new Vector3(-0.5f), new Vector3(2.5f, 0.5f, 0.5f)), (joined.Min, joined.Max));

        // This object has no collider, so its size can come only from the renderer.
        var painted = Drawn("Painted", Vector3.Zero, new Vector3(2, 1, 1));
        Assert.True(HierarchyBounds.TryGetOccupancy(painted, out var drawn));
        Assert.Equal(new Vector3(2, 1, 1), drawn.Size);

        Assert.False(HierarchyBounds.TryGetOccupancy(Node("Empty"), out _));
        Assert.False(HierarchyBounds.TryGetOccupancy(null, out _));
        // DestroyImmediate acts without waiting for a frame's end; a destroyed root must then be
        // treated like null although the variable still refers to it.
        EngineObject.DestroyImmediate(table);
        Assert.False(HierarchyBounds.TryGetOccupancy(table, out _));
    }

    [Fact]
    public void An_inactive_tree_has_no_colliders_and_no_renderer_bounds()
    {
        var root = Drawn("Root", Vector3.Zero);
        root.AddComponent<BoxCollider>();
        root.SetActive(false);

        Assert.False(HierarchyBounds.TryGetSolidColliders(root, out _));
        Assert.Equal(default, HierarchyBounds.Renderers(root));
        Assert.Equal(default, HierarchyBounds.Renderers(null));
    }

    [Fact]
    public void Renderer_bounds_join_the_active_descendants_only()
    {
        var root = Drawn("Root", Vector3.Zero);
        Drawn("Arm", new Vector3(3, 0, 0), parent: root);
        // Counting the switched-off child would move the minimum x from -0.5 to -9.5.
        Drawn("Off", new Vector3(-9, 0, 0), parent: root).SetActive(false);

        var bounds = HierarchyBounds.Renderers(root);

        Assert.Equal((new Vector3(-0.5f), new Vector3(3.5f, 0.5f, 0.5f)), (bounds.Min, bounds.Max));
    }

    [Fact]
    public void Local_collider_bounds_turn_world_boxes_back_into_the_roots_turned_and_scaled_space()
    {
        var root = Node("Sofa");
        root.Transform.Rotation = QuaternionX.Euler(0, 45, 0);
        root.Transform.LocalScale = new Vector3(2, 1, 2);
        root.AddComponent<BoxCollider>();
        Box("Trigger", new Vector3(0, 0, 4), parent: root).IsTrigger = true;

        // Going through the world-aligned box makes the result looser than the collider itself: 2
        // wide instead of 1 in the root's space. Height stays exact, as the turn is about y and
        // the y scale is 1. The trigger at z 4 would shift the centre away from zero if it
        // counted.
        Assert.True(HierarchyBounds.TryGetLocalColliders(root, out var local));

        // The world box of the turned 2 × 2 m footprint is 2.83 m wide; turned back it spans 4 m, halved by the scale.
        Assert.Equal(2f, local.Size.X, 3);
        Assert.Equal(2f, local.Size.Z, 3);
        Assert.Equal(1f, local.Size.Y, 3);
        Assert.Equal(Vector3.Zero, local.Center);
        Assert.False(HierarchyBounds.TryGetLocalColliders(Node("Empty"), out var none));
        Assert.Equal(default, none);
        Assert.False(HierarchyBounds.TryGetLocalColliders(null, out _));
    }

    [Fact]
    public void Solid_colliders_touching_a_test_box_count_inclusively_triggers_and_inactive_children_never()
    {
        var root = Node("Sofa");
        Box("Seat", Vector3.Zero, parent: root);
        Box("Trigger", new Vector3(3, 0, 0), parent: root).IsTrigger = true;
        Box("Hidden", new Vector3(-3, 0, 0), parent: root).GameObject.SetActive(false);

        // The seat ends at x 0.5 and the test box starts at 1 - 0.5 = 0.5, so they share a face.
        // Moved to 1.01 it starts at 0.51 and misses.
        Assert.True(HierarchyBounds.AnySolidColliderIntersects(root, new Bounds(new Vector3(1, 0, 0), Vector3.One))); // faces touch
        Assert.False(HierarchyBounds.AnySolidColliderIntersects(root, new Bounds(new Vector3(1.01f, 0, 0), Vector3.One)));
        // This box and the next lie exactly on the trigger and the hidden child, so only leaving
        // those out can give false.
        Assert.False(HierarchyBounds.AnySolidColliderIntersects(root, new Bounds(new Vector3(3, 0, 0), Vector3.One)));
        Assert.False(HierarchyBounds.AnySolidColliderIntersects(root, new Bounds(new Vector3(-3, 0, 0), Vector3.One)));
    }

    [Fact]
    public void Shared_meshes_combine_in_mesh_space_and_the_first_collider_is_the_roots_else_a_childs()
    {
        // The root's offset of 5, its scale of 3 and the child's height of 4 would all show in
        // placed bounds; the expected -0.5 to 0.5 is one unplaced unit cube.
        var root = Drawn("Root", new Vector3(5, 5, 5), new Vector3(3, 3, 3));
        var child = Drawn("Child", Vector3.Zero, parent: root);
        child.Transform.LocalPosition = new Vector3(0, 4, 0);

        Assert.True(HierarchyBounds.TryGetSharedMeshes(root, out var meshes));
        Assert.Equal((new Vector3(-0.5f), new Vector3(0.5f)), (meshes.Min, meshes.Max)); // each mesh's own space, not placed
        Assert.False(HierarchyBounds.TryGetSharedMeshes(Node("Empty"), out _));

        Assert.Null(HierarchyBounds.FirstCollider(root));
        var childBox = child.AddComponent<BoxCollider>();
        Assert.Same(childBox, HierarchyBounds.FirstCollider(root));
        // The root's collider is added after the child's and still wins, so the order follows the
        // tree and not the time of adding.
        var rootBox = root.AddComponent<BoxCollider>();
        Assert.Same(rootBox, HierarchyBounds.FirstCollider(root));
    }
}
