/*
 * Builds small worlds, destroys or reparents objects, and reads Objects, RootObjects and Find
 * straight afterwards with no Step in between. The last test changes the object list during its
 * own foreach and expects an exception.
 */
namespace PetRoom.Engine.Tests.Core;

// The world's object and root lists: creation order survives removals, and lookups see every change at once.
public sealed class ObjectRegistryTests
{
    [Fact]
    public void Destroying_objects_keeps_the_others_in_creation_order()
    {
        using var world = new World(new ManualClock());
        var objects = Enumerable.Range(0, 10).Select(i => new GameObject("o" + i, world)).ToArray();
        // o3 leaves the root list but stays in the object list, so the two expected orders differ
        // by that one name.
        objects[3].Transform.SetParent(objects[0].Transform);
        foreach (var i in new[] { 1, 4, 8 }) EngineObject.DestroyImmediate(objects[i]);

        Assert.Equal(["o0", "o2", "o3", "o5", "o6", "o7", "o9"], world.Objects.Select(o => o.Name));
        Assert.Equal(["o0", "o2", "o5", "o6", "o7", "o9"], world.RootObjects.Select(o => o.Name));
        // With o1 and o4 gone, o5 moves from index 5 to 3; among the roots it is third, sibling
        // index 2.
        Assert.Equal("o5", world.Objects[3].Name);
        Assert.Equal(2, objects[5].Transform.GetSiblingIndex());
        Assert.Null(world.Find("o4"));
        Assert.Same(objects[9], world.Find("o9"));
    }

    [Fact]
    public void An_object_leaving_and_rejoining_the_roots_goes_to_the_end_once()
    {
        using var world = new World(new ManualClock());
        var a = new GameObject("a", world);
        var b = new GameObject("b", world);
        a.Transform.SetParent(b.Transform);
        a.Transform.SetParent(null);
        // Already a root, so this repeat must not add a second entry.
        a.Transform.SetParent(null);
        Assert.Equal(["b", "a"], world.RootObjects.Select(o => o.Name));
        Assert.Equal(2, world.RootObjects.Count);
    }

    [Fact]
    public void Closing_holes_while_the_list_is_walked_fails_the_walk()
    {
        using var world = new World(new ManualClock());
        for (var i = 0; i < 4; i++) _ = new GameObject("o" + i, world);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var go in world.Objects)
            {
                // Removes the last object and then reads by index while the foreach is open; the
                // walk must throw instead of going on.
                EngineObject.DestroyImmediate(world.Objects[^1]);
                _ = world.Objects[0];
            }
        });
    }
}
