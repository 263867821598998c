/*
 * Checks the ray queries that return several hits, both the allocating form and the one filling a
 * caller's buffer. Row supplies three colliders whose creation order differs from their distance
 * order, so a result in creation order fails the tests.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class RaycastAllTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>Three colliders on the +z axis at 8, 2 and 5 m, created out of order.</summary>
    private static Collider[] Row()
        => [PhysicsShapes.Box(new Vector3(0, 0, 8)), PhysicsShapes.Sphere(new Vector3(0, 0, 2)), PhysicsShapes.Capsule(new Vector3(0, 0, 5), direction: 0)];

    [Fact]
    public void All_hits_come_once_per_collider_nearest_first()
    {
        using var world = TestWorld.Create();
        var row = Row();

        var hits = Physics.RaycastAll(AlongZ);

        Assert.Equal([row[1], row[2], row[0]], hits.Select(h => h.Collider));
        // Each near surface is 0.5 m before its centre: 2, 5 and 8 give 1.5, 4.5 and 7.5. The
        // capsule lies along x, so the ray meets its side.
        Assert.Equal([1.5f, 4.5f, 7.5f], hits.Select(h => h.Distance));
    }

    [Fact]
    public void All_hits_stop_at_max_distance()
    {
        using var world = TestWorld.Create();
        var row = Row();

        Assert.Equal([row[1], row[2]], Physics.RaycastAll(AlongZ, 7f).Select(h => h.Collider));
        Assert.Empty(Physics.RaycastAll(AlongZ, 1f));
    }

    /// <summary>
    /// With room for one, the sphere at 2 m must be kept although the box at 8 m was created first.
    /// Spare capacity is left uncounted, and an empty buffer gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    [InlineData(0, 0)]
    public void NonAlloc_keeps_the_nearest_hits_that_fit(int capacity, int expected)
    {
        using var world = TestWorld.Create();
        var row = Row();
        var results = new RaycastHit[capacity];

        var count = Physics.RaycastNonAlloc(AlongZ, results);

        Assert.Equal(expected, count);
        Collider[] nearestFirst = [row[1], row[2], row[0]];
        Assert.Equal(nearestFirst.Take(expected), results.Take(count).Select(h => h.Collider));
    }

    [Fact]
    public void NonAlloc_rejects_a_missing_buffer()
    {
        using var world = TestWorld.Create();

        Assert.Throws<ArgumentNullException>(() => Physics.RaycastNonAlloc(AlongZ, null!));
    }
}
