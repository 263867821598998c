/*
 * Runs 400 random additions and removals of colliders against a world and mirrors each one in a
 * plain list. The world's collider list must equal that list in content and order, both during the
 * run and at the end. Two overlap queries are then compared with the same list, whole and filtered
 * by distance.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests;

// The world's collider list under many joins and removals: the same colliders, in the same order, as a plain
// list kept alongside; queries that answer in registration order follow it.
public sealed class ColliderRegistryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_joins_and_removals_keep_registration_order(int seed)
    {
        using var world = new World(new ManualClock());
        var random = new Random(seed);
        var expected = new List<Collider>();
        for (var step = 0; step < 400; step++)
        {
            // Rolls 0 to 4 add an object, with a second collider on roll 0; 5 to 7 destroy a whole
            // object; 8 and 9 destroy one collider. An empty list forces an addition.
            var roll = random.Next(10);
            if (roll < 5 || expected.Count == 0)
            {
                var go = new GameObject("c" + step, world);
                go.Transform.Position = new Vector3(random.Next(-3, 4), 0f, random.Next(-3, 4));
                expected.Add(go.AddComponent<BoxCollider>());
                if (roll == 0) expected.Add(go.AddComponent<SphereCollider>());
            }
            else
            {
                var victim = expected[random.Next(expected.Count)];
                if (roll < 8)
                {
                    EngineObject.DestroyImmediate(victim.GameObject);
                    // An object may carry both a box and a sphere, so all its entries go.
                    expected.RemoveAll(c => c.GameObject == victim.GameObject);
                }
                else
                {
                    EngineObject.DestroyImmediate(victim);
                    expected.Remove(victim);
                }
            }
            // Checking only at intervals lets joins and removals pile up between reads of the
            // list.
            if (step % 37 == 0) Assert.Equal(expected, world.Physics.Colliders);
        }

        Assert.Equal(expected, world.Physics.Colliders);
        Assert.Equal(expected.Count, world.Physics.Colliders.Count);
        Assert.Equal(expected, world.Physics.OverlapBox(Vector3.Zero, new Vector3(10f), Quaternion.Identity));
        var near = new Vector3(1f, 0f, -1f);
        Assert.Equal(expected.Where(c => (c.ClosestPoint(near) - near).Length() <= 1.5f), world.Physics.OverlapSphere(near, 1.5f));
    }
}
