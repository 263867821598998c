using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests;

public class OverlapTests
{
    private static Collider Build(string shape) => shape switch
    {
        "box yawed 45" => PhysicsShapes.Box(Vector3.Zero, new Vector3(0, 45, 0)),
        "capsule y" => PhysicsShapes.Capsule(Vector3.Zero),
        "capsule x" => PhysicsShapes.Capsule(Vector3.Zero, direction: 0),
        "sphere" => PhysicsShapes.Sphere(Vector3.Zero),
        _ => throw new ArgumentException(shape, nameof(shape)),
    };

    [Theory]
    // (0.6, 0, 0.6) lies inside the turned box's bounds but 0.3485 m from its face x + z = sqrt(0.5).
    [InlineData("box yawed 45", 0.6f, 0, 0.6f, 0.34f, false)]
    [InlineData("box yawed 45", 0.6f, 0, 0.6f, 0.36f, true)]
    // 0.68 m from the top cap centre (0, 0.5, 0): 0.18 m clear of the surface, inside the bounds.
    [InlineData("capsule y", 0.55f, 0.9f, 0, 0.17f, false)]
    [InlineData("capsule y", 0.55f, 0.9f, 0, 0.19f, true)]
    [InlineData("capsule y", 0, 0, 0, 0.01f, true)]
    [InlineData("sphere", 1, 0, 0, 0.49f, false)]
    [InlineData("sphere", 1, 0, 0, 0.5f, true)]
    public void Sphere_overlaps_follow_the_real_shape(string shape, float x, float y, float z, float radius, bool overlaps)
    {
        using var world = TestWorld.Create();
        var collider = Build(shape);
        var centre = new Vector3(x, y, z);

        Assert.Equal(overlaps, Physics.CheckSphere(centre, radius));
        Assert.Equal(overlaps ? [collider] : [], Physics.OverlapSphere(centre, radius));
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, bool> Boxes => new()
    {
        // Both turned 45 degrees, 1.13 m apart along a shared face axis: their bounds meet, the boxes do not.
        { "box yawed 45", new(0.8f, 0, 0.8f), new(0.5f), new(0, 45, 0), false },
        { "box yawed 45", new(0.6f, 0, 0.6f), new(0.5f), new(0, 45, 0), true },
        // Unturned, the probe's corner (0.3, 0, 0.3) is inside the turned box.
        { "box yawed 45", new(0.8f, 0, 0.8f), new(0.5f), Vector3.Zero, true },
        // A vertical edge of the turned box against a z-running edge of a rolled probe: for these centres
        // only an edge cross product (here world x) can separate them.
        { "box yawed 45", new(1.6f, 0, 0), new(0.5f), new(0, 0, 45), false },
        { "box yawed 45", new(1.3f, 0, 0), new(0.5f), new(0, 0, 45), true },
        // Within the capsule's bounds but 0.541 m from its end sphere centre (0.5, 0, 0).
        { "capsule x", new(0.95f, 0.6f, 0), new(0.15f), Vector3.Zero, false },
        { "capsule x", new(0, 0.6f, 0), new(0.15f), Vector3.Zero, true },
        // 0.55 m above the axis unturned; rolled 45 degrees its lowest edge drops to 0.488 m.
        { "capsule x", new(0, 0.7f, 0), new(0.15f), Vector3.Zero, false },
        { "capsule x", new(0, 0.7f, 0), new(0.15f), new(0, 0, 45), true },
        { "sphere", new(0.7f, 0.7f, 0), new(0.3f), Vector3.Zero, false },
        { "sphere", new(0.7f, 0, 0), new(0.3f), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Box_overlaps_follow_the_real_shapes(string shape, Vector3 centre, Vector3 halfExtents, Vector3 euler, bool overlaps)
    {
        using var world = TestWorld.Create();
        var collider = Build(shape);
        var results = new Collider[4];
        var orientation = QuaternionX.Euler(euler);

        var all = Physics.OverlapBox(centre, halfExtents, orientation);
        var count = Physics.OverlapBoxNonAlloc(centre, halfExtents, results, orientation);

        Assert.Equal(overlaps ? [collider] : [], all);
        Assert.Equal(all, results.Take(count));
    }

    [Fact]
    public void A_thin_capsule_passing_through_a_box_overlaps_it()
    {
        using var world = TestWorld.Create();
        var capsule = PhysicsShapes.Capsule(Vector3.Zero, direction: 0);
        capsule.Radius = 0.05f;
        capsule.Height = 6f;

        Assert.Single(Physics.OverlapBox(new Vector3(0.4f, 0, 0), new Vector3(0.1f), QuaternionX.Euler(30, 20, 10)));
        Assert.Empty(Physics.OverlapBox(new Vector3(0.4f, 0.2f, 0), new Vector3(0.1f), Quaternion.Identity));
    }

    [Fact]
    public void NonAlloc_fills_at_most_the_buffer_in_registration_order()
    {
        using var world = TestWorld.Create();
        var a = PhysicsShapes.Sphere(new Vector3(0, 0, 0));
        var b = PhysicsShapes.Box(new Vector3(0.5f, 0, 0));
        PhysicsShapes.Capsule(new Vector3(-0.5f, 0, 0));
        var results = new Collider[2];

        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results));
        Assert.Equal([a, b], results);
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1f).Length);
    }

    [Fact]
    public void Bad_sizes_and_buffers_are_refused()
    {
        using var world = TestWorld.Create();

        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphere(Vector3.Zero, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.CheckSphere(Vector3.Zero, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapBox(Vector3.Zero, new Vector3(1, -1, 1)));
        Assert.Throws<ArgumentNullException>(() => Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, null!));
    }
}
