using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>An orthographic view for a directional light's shadow map, fitted tightly around a scene box.</summary>
internal static class ShadowProjection
{
    /// <summary>
    /// The light's view and projection (row-vector form, GL clip depth) for light travelling along
    /// <paramref name="direction"/>, covering every corner of <paramref name="scene"/>, and the map texel size in metres.
    /// </summary>
    public static (Matrix4x4 View, Matrix4x4 Projection, float TexelMetres) Fit(Vector3 direction, Bounds scene)
    {
        var dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        var centre = scene.Center;
        var reach = MathF.Max(scene.Extents.Length(), 0.01f);
        // A light straight down (or up) has no usable "up" in y.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centre - (dir * reach * 2f), centre, up);
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        var (lo, hi) = (scene.Min, scene.Max);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, view);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
            (minZ, maxZ) = (MathF.Min(minZ, p.Z), MathF.Max(maxZ, p.Z));
        }
        // Right-handed view: the scene lies at negative z; a small margin keeps its nearest and farthest faces inside.
        var near = MathF.Max(-maxZ - 0.05f, 0.001f);
        var far = -minZ + 0.05f;
        var projection = Matrix4x4.CreateOrthographicOffCenter(minX, maxX, minY, maxY, near, far);
        // System.Numerics maps depth to 0..1; GL clips at -1..1, so stretch it to match.
        projection *= Matrix4x4.CreateScale(1f, 1f, 2f) * Matrix4x4.CreateTranslation(0f, 0f, -1f);
        var texel = MathF.Max(maxX - minX, maxY - minY) / ShadowMap.Size;
        return (view, projection, texel);
    }
}
