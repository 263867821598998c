using System.Numerics;
using PetRoom.Engine;
using EngineMesh = PetRoom.Engine.Mesh;

namespace PetRoom.Desktop;

/// <summary>
/// Picks how finely a built-in sphere or capsule is drawn from how large it is on screen: the full mesh for a
/// pet's head filling part of the view, a few segments for a 3 cm knob. Other meshes are drawn as they are.
/// </summary>
internal static class RoundDetail
{
    /// <summary>Smallest size on screen, in pixels across, for each detail level (finest first).</summary>
    private static readonly float[] MinPixels = [80f, 36f, 14f, 0f];

    private static readonly EngineMesh Sphere = PrimitiveMeshes.Get(PrimitiveType.Sphere);
    private static readonly EngineMesh Capsule = PrimitiveMeshes.Get(PrimitiveType.Capsule);

    /// <summary>The detail level for a shape <paramref name="pixelsAcross"/> pixels wide on screen: 0 full, higher coarser.</summary>
    public static int LevelFor(float pixelsAcross)
    {
        for (var i = 0; i < MinPixels.Length - 1; i++)
            if (pixelsAcross >= MinPixels[i] || float.IsNaN(pixelsAcross)) return i;
        return MinPixels.Length - 1;
    }

    /// <summary>
    /// The size on screen, in pixels, of a box <paramref name="size"/> across whose centre lies <paramref name="depth"/>
    /// ahead of the camera; infinite at or behind the eye (nothing is saved there, so full detail).
    /// </summary>
    public static float PixelsAcross(float size, float depth, float screenHeight, bool orthographic, float orthographicSize, float fieldOfViewDegrees)
    {
        if (orthographic) return size / MathF.Max(2f * orthographicSize, 1e-6f) * screenHeight;
        if (depth <= 1e-3f) return float.PositiveInfinity;
        var halfHeight = depth * MathF.Tan(fieldOfViewDegrees * 0.5f * MathX.Deg2Rad);
        return size / MathF.Max(2f * halfHeight, 1e-6f) * screenHeight;
    }

    /// <summary>The mesh to draw for <paramref name="mesh"/> on <paramref name="renderer"/> seen by <paramref name="camera"/>.</summary>
    public static EngineMesh For(EngineMesh mesh, Renderer renderer, Camera camera, Vector3 eye, Vector3 forward)
    {
        var type = ReferenceEquals(mesh, Sphere) ? PrimitiveType.Sphere : ReferenceEquals(mesh, Capsule) ? PrimitiveType.Capsule : (PrimitiveType?)null;
        if (type is null) return mesh;
        var bounds = renderer.Bounds;
        var extent = bounds.Size;
        var size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        var pixels = PixelsAcross(size, Vector3.Dot(bounds.Center - eye, forward), camera.PixelHeight, camera.Orthographic, camera.OrthographicSize, camera.FieldOfView);
        return PrimitiveMeshes.GetRound(type.Value, LevelFor(pixels)) ?? mesh;
    }
}
