/*
 * Checks which colliders a physics query may see, as opposed to where it hits: trigger handling,
 * layer masks, disabled or inactive objects, destruction, templates and separation between worlds.
 * Most tests put a box on the +z axis, change one property and fire the shared ray at it, often
 * repeating the check with an overlap probe at the box centre. The static Physics calls act on the
 * current world, so each test creates its world before any collider.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class QueryFilterTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// An explicit Ignore or Collide overrides the world's setting, and UseGlobal falls back to it.
    /// A solid collider is seen in both rows that have one, even with Ignore and the global flag
    /// off.
    /// </summary>
    [Theory]
    [InlineData(false, true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(true, true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(true, false, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(true, true, QueryTriggerInteraction.Ignore, false)]
    [InlineData(true, false, QueryTriggerInteraction.Collide, true)]
    [InlineData(false, false, QueryTriggerInteraction.Ignore, true)]
    public void Triggers_follow_the_query_and_the_global_setting(bool isTrigger, bool queriesHitTriggers, QueryTriggerInteraction q, bool seen)
    {
        using var world = TestWorld.Create();
        var box = PhysicsShapes.Box(new Vector3(0, 0, 3));
        box.IsTrigger = isTrigger;
        Physics.QueriesHitTriggers = queriesHitTriggers;

        // The same filter is checked through four entry points. Ray and probes all meet the box
        // geometrically, so only the filter can change the answer.
        Assert.Equal(seen, Physics.Raycast(AlongZ, float.PositiveInfinity, LayerMask.Everything, q));
        Assert.Equal(seen, Physics.RaycastAll(AlongZ, float.PositiveInfinity, LayerMask.Everything, q).Length == 1);
        Assert.Equal(seen, Physics.CheckSphere(new Vector3(0, 0, 3), 0.1f, LayerMask.Everything, q));
        Assert.Equal(seen, Physics.OverlapBox(new Vector3(0, 0, 3), new Vector3(0.1f), Quaternion.Identity, LayerMask.Everything, q).Length == 1);
    }

    [Fact]
    public void The_global_trigger_setting_belongs_to_each_world()
    {
        using var first = TestWorld.Create();
        using var second = TestWorld.Create();

        second.Physics.QueriesHitTriggers = false;

        // Holds only if the flag is stored per world and starts out true, since nothing here sets
        // it on the first world.
        Assert.True(first.Physics.QueriesHitTriggers);
    }

    [Fact]
    public void An_ignored_trigger_in_front_lets_the_ray_reach_the_solid_behind()
    {
        using var world = TestWorld.Create();
        PhysicsShapes.Box(new Vector3(0, 0, 2)).IsTrigger = true;
        var solid = PhysicsShapes.Box(new Vector3(0, 0, 5));

        Assert.True(Physics.Raycast(AlongZ, out var hit, 100f, LayerMask.Everything, QueryTriggerInteraction.Ignore));

        Assert.Same(solid, hit.Collider);
        // The solid's near face is at 5 - 0.5 = 4.5; the trigger's face at 1.5 would have won had
        // it not been filtered.
        Assert.Equal(4.5f, hit.Distance, 5);
    }

    /// <summary>
    /// Bit n of the mask selects layer n, so layer 9 passes 1 &lt;&lt; 9 but not its neighbour 1
    /// &lt;&lt; 8. Layer 31 uses the sign bit, which makes the mask a negative int that still has
    /// to match.
    /// </summary>
    [Theory]
    [InlineData(0, LayerMask.Everything, true)]
    [InlineData(9, 1 << 9, true)]
    [InlineData(9, 1 << 8, false)]
    [InlineData(9, ~(1 << 9), false)]
    [InlineData(0, 0, false)]
    [InlineData(31, 1 << 31, true)]
    public void Layer_masks_select_colliders_by_their_object_layer(int layer, int mask, bool seen)
    {
        using var world = TestWorld.Create();
        var box = PhysicsShapes.Box(new Vector3(0, 0, 3));
        box.GameObject.Layer = layer;

        Assert.Equal(seen, Physics.Raycast(AlongZ, float.PositiveInfinity, mask));
        Assert.Equal(seen, Physics.OverlapSphere(new Vector3(0, 0, 3), 0.1f, mask).Length == 1);
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    public void Colliders_out_of_play_are_ignored_until_back(string state)
    {
        using var world = TestWorld.Create();
        var parent = PhysicsShapes.Parent(Vector3.One);
        var box = PhysicsShapes.Box(new Vector3(0, 0, 3), parent: parent);
        // Switches the chosen state off and on again. The default case touches only the parent, so
        // the box's own flags stay on and the query has to respect the whole hierarchy.
        void Set(bool on)
        {
            switch (state)
            {
                case "collider disabled": box.Enabled = on; break;
                case "object inactive": box.GameObject.SetActive(on); break;
                default: parent.GameObject.SetActive(on); break;
            }
        }

        Set(false);
        Assert.False(Physics.Raycast(AlongZ));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 3), 1f));
        // Casting against the collider directly must respect the state too, not just the
        // world-wide queries.
        Assert.False(box.Raycast(AlongZ, out _, 10f));

        Set(true);
        Assert.True(Physics.Raycast(AlongZ));
        Assert.Single(Physics.OverlapSphere(new Vector3(0, 0, 3), 1f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_collider_is_gone_after_the_end_of_the_frame(bool destroyObject)
    {
        using var world = TestWorld.Create();
        var box = PhysicsShapes.Box(new Vector3(0, 0, 3));

        EngineObject.Destroy(destroyObject ? box.GameObject : box);
        // Destroy takes effect at the end of the frame, so one step has to run before the collider
        // leaves the world's list.
        world.Step(1 / 60.0);

        Assert.False(Physics.Raycast(AlongZ));
        Assert.Empty(world.Physics.Colliders);
    }

    [Fact]
    public void An_immediately_destroyed_collider_is_gone_at_once()
    {
        using var world = TestWorld.Create();
        var box = PhysicsShapes.Box(new Vector3(0, 0, 3));

        // No step follows, so removal from the list has to happen inside this call.
        EngineObject.DestroyImmediate(box);

        Assert.False(Physics.Raycast(AlongZ));
        Assert.Empty(world.Physics.Colliders);
    }

    [Fact]
    public void Templates_never_register_and_their_clones_do_with_the_copied_data()
    {
        using var world = TestWorld.Create();
        // With a null world the template belongs to no world, which is why adding a collider to it
        // leaves the list empty.
        var template = new GameObject(world: null, "Template");
        var box = template.AddComponent<BoxCollider>();
        box.Enabled = false;
        box.IsTrigger = true;
        box.Size = new Vector3(1, 1, 4);
        Assert.Empty(world.Physics.Colliders);

        var clone = EngineObject.Instantiate(template).GetComponent<BoxCollider>()!;
        clone.Transform.Position = new Vector3(0, 0, 5);

        // The clone is registered although it was copied as disabled: being in the list and being
        // visible to queries are separate things.
        Assert.Same(clone, Assert.Single(world.Physics.Colliders));
        Assert.False(clone.Enabled);
        Assert.True(clone.IsTrigger);
        Assert.False(Physics.Raycast(AlongZ));
        clone.Enabled = true;
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        // The copied size is 4 along z, so the near face is at 5 - 4 / 2 = 3. A default size would
        // give 4.5.
        Assert.Equal(3f, hit.Distance, 5);
    }

    [Fact]
    public void Each_world_queries_only_its_own_colliders()
    {
        using var first = TestWorld.Create();
        // Built before the second world exists, so it goes into the first. Creating the second
        // makes that one current, hence the queries through each world's own Physics below.
        PhysicsShapes.Box(new Vector3(0, 0, 3));
        using var second = TestWorld.Create();

        Assert.False(second.Physics.Raycast(AlongZ, out _));
        Assert.True(first.Physics.Raycast(AlongZ, out _));
    }
}
