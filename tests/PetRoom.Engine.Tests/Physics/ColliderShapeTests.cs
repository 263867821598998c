/*
 * Checks the bounds and closest points of box, sphere and capsule colliders under offsets, turns
 * and stretched scales. Build makes a collider from a shape name, and the theory data pairs those
 * names with values worked out by hand. Each test creates its world before building a shape.
 * Random directions cover turned shapes, where only containment in the bounds is checked.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class ColliderShapeTests
{
    public static TheoryData<string, Vector3, Vector3> AxisAlignedBounds => new()
    {
        { "box offset and stretched", new(1, 2.5f, 3), new(2, 2, 3) },
        { "box turned 90", Vector3.Zero, new(1, 1, 2) },
        { "sphere under stretched parent", new(0, 3, 0), new(3, 3, 3) },
        { "capsule z scaled", Vector3.Zero, new(2, 2, 6) },
        { "capsule y rolled 90", Vector3.Zero, new(2, 1, 1) },
        { "capsule shorter than wide", Vector3.Zero, new(1, 1, 1) },
    };

    private static Collider Build(string shape)
    {
        switch (shape)
        {
            case "box offset and stretched":
                // The centre (1, 2, 3) plus the offset gives (1, 2.5, 3), and the doubled x scale
                // turns the size into (2, 2, 3).
                var box = PhysicsShapes.Box(new Vector3(1, 2, 3), size: new Vector3(1, 2, 3));
                box.Center = new Vector3(0, 0.5f, 0);
                box.Transform.LocalScale = new Vector3(2, 1, 1);
                return box;
            case "box turned 90":
                return PhysicsShapes.Box(Vector3.Zero, new Vector3(0, 90, 0), new Vector3(2, 1, 1));
            // The parent's y scale of 3 lifts the local centre from 1 to 3. The sphere stays round
            // and takes the largest scale, so its diameter is 3 on all axes.
            case "sphere under stretched parent":
                var sphere = PhysicsShapes.Sphere(Vector3.Zero, parent: PhysicsShapes.Parent(new Vector3(1, 3, 1)));
                sphere.Center = Vector3.UnitY;
                return sphere;
            case "capsule z scaled":
                // The axis is z, so length scales by 3, from 2 to 6, and the radius by the larger
                // of the x and y scales, from 0.5 to 1.
                return PhysicsShapes.Capsule(Vector3.Zero, direction: 2, scale: new Vector3(2, 1, 3));
            case "capsule y rolled 90":
                return PhysicsShapes.Capsule(Vector3.Zero, euler: new Vector3(0, 0, 90));
            case "capsule shorter than wide":
                var capsule = PhysicsShapes.Capsule(Vector3.Zero);
                // A height below the diameter leaves no straight part, so the capsule acts as a
                // sphere 1 m across.
                capsule.Height = 0.4f;
                return capsule;
            default:
                throw new ArgumentException(shape, nameof(shape));
        }
    }

    [Theory]
    [MemberData(nameof(AxisAlignedBounds))]
    public void Bounds_are_tight_for_axis_aligned_shapes(string shape, Vector3 centre, Vector3 size)
    {
        using var world = TestWorld.Create();
        var bounds = Build(shape).Bounds;

        PhysicsShapes.Near(centre, bounds.Center);
        PhysicsShapes.Near(size, bounds.Size);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Bounds_of_turned_shapes_contain_their_surface(int kind)
    {
        using var world = TestWorld.Create();
        var euler = new Vector3(30, 50, 70);
        Collider collider = kind switch
        {
            0 => PhysicsShapes.Box(new Vector3(1, 2, 3), euler, new Vector3(1, 2, 3)),
            1 => PhysicsShapes.Capsule(new Vector3(1, 2, 3), direction: 2, euler: euler, scale: new Vector3(1, 2, 3)),
            _ => PhysicsShapes.Sphere(new Vector3(1, 2, 3), 0.7f),
        };
        var bounds = collider.Bounds;
        // Leaves room for float rounding, as a surface point may lie right on the bounds.
        bounds.Expand(1E-4f);
        var random = new Random(7);

        for (var i = 0; i < 200; i++)
        {
            // Points from a 40 m cube around the origin, so closest points land on many sides of
            // the shape.
            var far = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 40f;
            var surface = collider.ClosestPoint(far);
            Assert.True(bounds.Contains(surface), $"{surface} outside {bounds}");
        }
    }

    /// <summary>
    /// The rolled capsule lies along x with its cap centres at -0.5 and 0.5. From (3.5, 4, 0), the
    /// nearer centre is (3, 4) away, a distance of 5, so the surface point is 0.5 + 0.3 and 0.4.
    /// The sphere's top is its centre height 3 plus radius 1.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        { "box turned 90", new(0.2f, 0.1f, 0.5f), new(0.2f, 0.1f, 0.5f) },
        // Turned 90, the 2 m side runs along z: x is clamped to 0.5, z to 1.
        { "box turned 90", new(3, 0, 5), new(0.5f, 0, 1) },
        { "capsule y rolled 90", new(3.5f, 4, 0), new(0.8f, 0.4f, 0) },
        { "capsule y rolled 90", new(0, 4, 0), new(0, 0.5f, 0) },
        { "sphere under stretched parent", new(0, 10, 0), new(0, 4.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void Closest_points_lie_on_the_surface_or_are_the_point_itself_inside(string shape, Vector3 point, Vector3 expected)
    {
        using var world = TestWorld.Create();

        PhysicsShapes.Near(expected, Build(shape).ClosestPoint(point));
    }

    [Fact]
    public void Capsule_direction_outside_the_three_axes_is_refused()
    {
        using var world = TestWorld.Create();
        var capsule = PhysicsShapes.Capsule(Vector3.Zero);

        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
        // A refused value must leave the earlier direction in place.
        Assert.Equal(1, capsule.Direction);
    }
}
