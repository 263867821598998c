/*
 * Checks how round meshes lose detail as they shrink on screen. PixelsAcross turns size, distance
 * and view into a pixel count, LevelFor turns that count into a level, and
 * PrimitiveMeshes.GetRound supplies the mesh for a level. Each link is tested alone, with no
 * window or scene.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

public sealed class RoundDetailTests
{
    /// <summary>
    /// The lower bound of a level belongs to it: 80 pixels still gets level 0, 79 gets level 1.
    /// Infinity, which PixelsAcross gives at zero or negative depth, and NaN fall back to full
    /// detail.
    /// </summary>
    [Theory]
    [InlineData(400f, 0)]
    [InlineData(80f, 0)]
    [InlineData(79f, 1)]
    [InlineData(36f, 1)]
    [InlineData(20f, 2)]
    [InlineData(3f, 3)]
    [InlineData(0f, 3)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 0)]
    public void Smaller_on_screen_is_drawn_coarser(float pixels, int level) => Assert.Equal(level, RoundDetail.LevelFor(pixels));

    [Theory]
    // 1 m at 1 m under a 90 degree view fills half of a 720-pixel screen.
    [InlineData(1f, 1f, false, 90f, 360f)]
    [InlineData(0.03f, 3f, false, 60f, 6.24f)]
    [InlineData(1f, 0f, false, 60f, float.PositiveInfinity)]
    [InlineData(1f, -2f, false, 60f, float.PositiveInfinity)]
    // Orthographic: size over the view's height (2 x 5 m), whatever the distance.
    [InlineData(1f, 50f, true, 60f, 72f)]
    public void The_size_on_screen_follows_distance_and_view(float size, float depth, bool orthographic, float fov, float expected)
        => Assert.Equal(expected, RoundDetail.PixelsAcross(size, depth, 720f, orthographic, 5f, fov), 0.05f);

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    public void Every_level_of_a_round_shape_keeps_its_size_and_has_fewer_triangles_than_the_last(PrimitiveType type)
    {
        var full = PrimitiveMeshes.Get(type);
        Assert.Same(full, PrimitiveMeshes.GetRound(type, 0));
        // Starting at the maximum lets level 0 pass the first comparison.
        var previous = int.MaxValue;
        for (var level = 0; level < PrimitiveMeshes.RoundDetailSegments.Length; level++)
        {
            var mesh = PrimitiveMeshes.GetRound(type, level)!;
            Assert.True(mesh.Triangles.Length < previous, $"level {level} is not coarser than the one before");
            previous = mesh.Triangles.Length;
            // The poles and the widest ring are kept at every level, so bounds (and picking) stay the same.
            Assert.Equal(full.Bounds.Size.Y, mesh.Bounds.Size.Y, 1e-4f);
            // The width may shrink by up to 5%, so a full width of 1 allows 0.95 to 1.0001.
            Assert.InRange(mesh.Bounds.Size.X, full.Bounds.Size.X * 0.95f, full.Bounds.Size.X + 1e-4f);
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        }
        Assert.Null(PrimitiveMeshes.GetRound(type, PrimitiveMeshes.RoundDetailSegments.Length));
        Assert.Null(PrimitiveMeshes.GetRound(PrimitiveType.Cube, 1));
    }
}
