/*
 * Checks single-hit raycasts against boxes, spheres and capsules: exact hit data, misses, rays
 * that start inside, distance limits, choice of the nearest collider and changes made within a
 * frame. Build turns a shape name from the test data into a collider at a known pose, and the
 * expected numbers are worked out by hand from that pose. Each test creates its world first,
 * because both the builders and the static Physics calls use the current one.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class RaycastTests
{
    /// <summary>
    /// Names keep the test data readable, and an unknown one throws, so a typo fails the test.
    /// Unscaled, the box is 1 m wide, the sphere has radius 0.5, and the capsule has radius 0.5 and
    /// height 2, which puts its cap centres 0.5 m from the middle.
    /// </summary>
    private static Collider Build(string shape) => shape switch
    {
        "box" => PhysicsShapes.Box(Vector3.Zero),
        "box yawed 45" => PhysicsShapes.Box(Vector3.Zero, new Vector3(0, 45, 0)),
        // Parent scale 2: the child at local x 1 sits at world x 2 and is 2 m wide.
        "box under scaled parent" => PhysicsShapes.Box(Vector3.UnitX, parent: PhysicsShapes.Parent(new Vector3(2))),
        "sphere" => PhysicsShapes.Sphere(Vector3.Zero),
        // The radius follows the largest scale axis: 0.5 * 3.
        "sphere under stretched parent" => PhysicsShapes.Sphere(Vector3.Zero, parent: PhysicsShapes.Parent(new Vector3(1, 3, 1))),
        "capsule y" => PhysicsShapes.Capsule(Vector3.Zero),
        "capsule x" => PhysicsShapes.Capsule(Vector3.Zero, direction: 0),
        "capsule y rolled 90" => PhysicsShapes.Capsule(Vector3.Zero, euler: new Vector3(0, 0, 90)),
        // Radius 0.5 * max(2, 1) = 1, height 2 * 3 = 6 along z.
        "capsule z scaled" => PhysicsShapes.Capsule(Vector3.Zero, direction: 2, scale: new Vector3(2, 1, 3)),
        _ => throw new ArgumentException(shape, nameof(shape)),
    };

    /// <summary>
    /// Columns are shape, ray origin, direction, expected distance and expected normal. For the
    /// capsule at height 0.9, the ray is 0.4 above the cap centre, so it meets the surface at x =
    /// -sqrt(0.25 - 0.16) = -0.3. That is 4.7 m from x -5, and the normal is (-0.3, 0.4) / 0.5 =
    /// (-0.6, 0.8).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Hits => new()
    {
        { "box", new(0, 0, -5), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "box", new(0, 5, 0.2f), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        // Square turned 45 degrees: faces |x| + |z| = sqrt(0.5); at x 0.2 the front face is at z -0.50711.
        { "box yawed 45", new(0.2f, 0, -5), Vector3.UnitZ, 4.49289f, Vector3.Normalize(new(1, 0, -1)) },
        { "box under scaled parent", new(2, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "box under scaled parent", new(-5, 0.5f, 0), Vector3.UnitX, 6f, -Vector3.UnitX },
        { "sphere under stretched parent", new(0, -5, 0), Vector3.UnitY, 3.5f, -Vector3.UnitY },
        { "sphere under stretched parent", new(-5, -5, 0), Vector3.Normalize(new(1, 1, 0)), (5f * MathF.Sqrt(2f)) - 1.5f, Vector3.Normalize(new(-1, -1, 0)) },
        // Top cap centred at y 0.5: at height 0.9 it is 0.3 from the axis.
        { "capsule y", new(-5, 0.9f, 0), Vector3.UnitX, 4.7f, new(-0.6f, 0.8f, 0) },
        { "capsule y", new(-5, 0, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        // Side wall off-centre: at z 0.3 the wall is at x -0.4.
        { "capsule y", new(-5, 0, 0.3f), Vector3.UnitX, 4.6f, new(-0.8f, 0, 0.6f) },
        { "capsule y", new(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "capsule x", new(0, 5, 0), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        { "capsule x", new(5, 0, 0), -Vector3.UnitX, 4f, Vector3.UnitX },
        { "capsule y rolled 90", new(5, 0, 0), -Vector3.UnitX, 4f, Vector3.UnitX },
        { "capsule y rolled 90", new(0, 5, 0), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        { "capsule z scaled", new(0, 0, -10), Vector3.UnitZ, 7f, -Vector3.UnitZ },
        { "capsule z scaled", new(0, 5, 1.5f), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "capsule z scaled", new(5, 0, 0), -Vector3.UnitX, 4f, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hit_point_normal_and_distance_are_exact(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var world = TestWorld.Create();
        var collider = Build(shape);

        Assert.True(Physics.Raycast(origin, direction, out var hit));

        Assert.Same(collider, hit.Collider);
        Assert.Same(collider.Transform, hit.Transform);
        Assert.Equal(distance, hit.Distance, 4);
        PhysicsShapes.Near(normal, hit.Normal);
        // The direction is normalised so that the expected distance counts metres along the ray.
        PhysicsShapes.Near(origin + (Vector3.Normalize(direction) * distance), hit.Point);
        Assert.Equal(1f, hit.Normal.Length(), 4);
    }

    /// <summary>
    /// The sphere ray passes sqrt(0.45² + 0.45²) = 0.636 m from the centre, outside radius 0.5. The
    /// upright capsule ray passes sqrt(0.4² + 0.35²) = 0.53 m from the cap centre. For the turned
    /// box, 0.6 + 0.6 = 1.2 exceeds sqrt(0.5).
    /// </summary>
    [Theory]
    // Each ray crosses the shape's world bounds but not the shape.
    [InlineData("box yawed 45", 0.6f, 5, 0.6f, 0, -1, 0)]
    [InlineData("sphere", -5, 0.45f, 0.45f, 1, 0, 0)]
    [InlineData("capsule y", -5, 0.9f, 0.35f, 1, 0, 0)]
    [InlineData("capsule y rolled 90", 0.9f, 5, 0.35f, 0, -1, 0)]
    public void Rays_that_miss_the_shape_find_nothing(string shape, float ox, float oy, float oz, float dx, float dy, float dz)
    {
        using var world = TestWorld.Create();
        var collider = Build(shape);
        var ray = new Ray(new(ox, oy, oz), new(dx, dy, dz));

        // Proves the premise: if the ray missed the bounds as well, a query testing nothing but
        // bounds would pass.
        Assert.True(collider.Bounds.IntersectRay(ray, out _));
        Assert.False(Physics.Raycast(ray, out var hit));
        // A miss leaves no collider in the out value.
        Assert.Null(hit.Collider);
    }

    /// <summary>
    /// Each start is within the true shape. In the scaled capsule, (0, 0.5, 2.5) is 0.707 m from
    /// the cap centre at z 2, less than the radius of 1.
    /// </summary>
    [Theory]
    [InlineData("box", 0.3f, 0.3f, 0.3f)]
    [InlineData("box yawed 45", 0.5f, 0, 0)]
    [InlineData("sphere", 0, 0.2f, 0)]
    [InlineData("capsule y", 0, 0.8f, 0)]
    [InlineData("capsule z scaled", 0, 0.5f, 2.5f)]
    public void A_ray_starting_inside_a_shape_does_not_hit_it(string shape, float x, float y, float z)
    {
        using var world = TestWorld.Create();
        Build(shape);

        // The three directions leave through different parts of the surface, and none of those
        // exits may be reported as a hit.
        foreach (var direction in new[] { Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ })
            Assert.False(Physics.Raycast(new Vector3(x, y, z), direction));
    }

    [Fact]
    public void A_ray_starting_inside_one_collider_hits_the_next()
    {
        using var world = TestWorld.Create();
        PhysicsShapes.Box(Vector3.Zero);
        var next = PhysicsShapes.Box(new Vector3(0, 0, 3));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));

        Assert.Same(next, hit.Collider);
        // Near face of the second box: 3 - 0.5. The box around the origin adds no hit at its far
        // side, 0.5.
        Assert.Equal(2.5f, hit.Distance, 5);
    }

    /// <summary>
    /// The face is exactly 4.5 m away, so the limit is inclusive. A negative limit finds nothing
    /// rather than throwing.
    /// </summary>
    [Theory]
    [InlineData(4.49f, false)]
    [InlineData(4.5f, true)]
    [InlineData(-1f, false)]
    public void Max_distance_bounds_the_hit(float maxDistance, bool hits)
    {
        using var world = TestWorld.Create();
        PhysicsShapes.Box(Vector3.Zero);

        Assert.Equal(hits, Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, maxDistance));
    }

    [Fact]
    public void Rays_pointing_away_or_without_direction_hit_nothing()
    {
        using var world = TestWorld.Create();
        PhysicsShapes.Box(Vector3.Zero);

        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), -Vector3.UnitZ));
        // A zero direction is accepted and simply hits nothing.
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.Zero));
    }

    [Fact]
    public void The_nearest_collider_wins_whatever_the_creation_order()
    {
        using var world = TestWorld.Create();
        // The farthest is created first and the nearest second, so neither taking the first nor
        // the last registered collider would pass.
        PhysicsShapes.Box(new Vector3(0, 0, 6));
        var near = PhysicsShapes.Sphere(new Vector3(0, 0, 2));
        PhysicsShapes.Capsule(new Vector3(0, 0, 4));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 5);
    }

    [Fact]
    public void A_collider_cast_alone_ignores_colliders_in_front_of_it()
    {
        using var world = TestWorld.Create();
        PhysicsShapes.Box(new Vector3(0, 0, 2));
        var far = PhysicsShapes.Sphere(new Vector3(0, 0, 5));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(far.Raycast(ray, out var hit, 10f));
        Assert.Same(far, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 5);
        // The sphere's surface is at 4.5, so the collider's own cast obeys the distance limit as
        // well.
        Assert.False(far.Raycast(ray, out _, 4f));
    }

    [Fact]
    public void Queries_see_moves_made_in_the_same_frame()
    {
        using var world = TestWorld.Create();
        var parent = PhysicsShapes.Parent(Vector3.One);
        var box = PhysicsShapes.Box(Vector3.Zero, parent: parent);
        var down = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down));

        // Moving the parent alone must carry the box along, with neither a world step nor
        // SyncTransforms before the next query.
        parent.Position = new Vector3(3, 0, 0);
        Assert.False(Physics.Raycast(down));
        Assert.True(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);

        box.Size = new Vector3(1, 4, 1);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit));
        // A height of 4 puts the top at y 2, and 5 - 2 = 3. With the old size it would be 4.5.
        Assert.Equal(3f, hit.Distance, 5);
    }
}
