/*
 * Checks the axis-aligned world bounds of mesh and sprite renderers under rotation, scale,
 * parenting and flipping, and which renderers a world lists. Mesh cases start from Cube(), whose
 * unit mesh is centred on its origin, so the expected centre is simply the object's position.
 * Sprite bounds come from pixel size, pixels per unit and pivot instead. Near compares by distance
 * because rotations leave rounding errors.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Rendering;

public sealed class RendererBoundsTests : IDisposable
{
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static MeshRenderer Cube(string name = "cube")
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Columns are scale, Euler angles and expected world size. A quarter turn swaps axes, so scale
    /// (2,1,1) yawed by 90 degrees measures (1,1,2); a 45 degree turn widens a square to its
    /// diagonal, so side 2 becomes about 2.83.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(2f, 1f, 1f), new Vector3(0f, 90f, 0f), new Vector3(1f, 1f, 2f) },
        { new Vector3(1f, 1f, 1f), new Vector3(0f, 45f, 0f), new Vector3(MathF.Sqrt(2f), 1f, MathF.Sqrt(2f)) },
        { new Vector3(1f, 3f, 1f), new Vector3(90f, 0f, 0f), new Vector3(1f, 1f, 3f) },
        { new Vector3(2f, 2f, 2f), new Vector3(0f, 0f, 45f), new Vector3(2f * MathF.Sqrt(2f), 2f * MathF.Sqrt(2f), 2f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_bounds_of_a_rotated_scaled_cube_enclose_it_tightly(Vector3 scale, Vector3 euler, Vector3 expectedSize)
    {
        var r = Cube();
        r.Transform.Position = new Vector3(1f, 2f, 3f);
        r.Transform.EulerAngles = euler;
        r.Transform.LocalScale = scale;
        Near(new Vector3(1f, 2f, 3f), r.Bounds.Center);
        Near(expectedSize, r.Bounds.Size);
    }

    [Fact]
    public void World_bounds_include_the_parents_transform()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(0f, 1f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var r = Cube();
        // With false the cube keeps its local scale of 1 and so takes on the parent's scale,
        // giving a world size of 2.
        r.Transform.SetParent(parent, false);
        r.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // The parent's scale applies to the offset before its position is added: 2 * (1,0,0) +
        // (0,1,0) = (2,1,0).
        Near(new Vector3(2f, 1f, 0f), r.Bounds.Center);
        Near(new Vector3(2f, 2f, 2f), r.Bounds.Size);
    }

    [Fact]
    public void Sprite_bounds_come_from_its_size_and_pivot_and_flips_mirror_about_the_pivot()
    {
        // 200x100 pixel rectangle at 100 pixels per unit: 2 x 1 m, pivot at its bottom-left quarter.
        var sprite = Sprite.Create(new Texture2D(400, 100), new Rect(200f, 0f, 200f, 100f), new Vector2(0.25f, 0f), 100f);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        Assert.Equal(default, r.LocalBounds);
        r.Sprite = sprite;
        r.Transform.Position = new Vector3(0f, 0f, 5f);

        // The pivot lies a quarter along the 2 m width, so X runs from -0.25 * 2 = -0.5 to 0.75 *
        // 2 = 1.5.
        Near(new Vector3(-0.5f, 0f, 5f), r.Bounds.Min);
        Near(new Vector3(1.5f, 1f, 5f), r.Bounds.Max);
        Assert.True(r.TryGetQuad(out _, out _, out var uvMin, out var uvMax));
        // The rectangle covers pixels 200 to 400 of a texture 400 wide, so U runs from 0.5 to 1.
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(1f, 1f)), (uvMin, uvMax));

        r.FlipX = true;
        Near(new Vector3(-1.5f, 0f, 5f), r.Bounds.Min);
        Near(new Vector3(0.5f, 1f, 5f), r.Bounds.Max);
        r.TryGetQuad(out _, out _, out uvMin, out uvMax);
        // A flip swaps the U ends, so uvMin.X may exceed uvMax.X and users of the quad must not
        // assume they are ordered.
        Assert.Equal((new Vector2(1f, 0f), new Vector2(0.5f, 1f)), (uvMin, uvMax));
    }

    [Fact]
    public void The_world_lists_its_renderers_until_they_are_destroyed()
    {
        var a = Cube("a");
        var b = Cube("b");
        Assert.Equal([a, b], Renderer.InWorld(_world));
        // Unlike Light.All, this list keeps inactive renderers, so a caller that wants only the
        // active ones must test IsActiveAndEnabled.
        a.GameObject.SetActive(false);
        Assert.False(a.IsActiveAndEnabled);
        EngineObject.Destroy(b.GameObject);
        // Destroy has taken effect once a world step is over, so the list is read after one.
        _world.Step(0.016);
        Assert.Equal([a], Renderer.InWorld(_world));

        using var other = TestWorld.Create();
        Assert.Empty(Renderer.InWorld(other));
    }
}
