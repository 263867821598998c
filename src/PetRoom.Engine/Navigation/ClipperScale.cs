using System.Numerics;
using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>Conversion between metres on the floor plane and the integer grid the polygon operations run on.</summary>
internal static class ClipperScale
{
    /// <summary>Grid steps per metre: one step is 0.1 mm.</summary>
    public const double Factor = 10_000d;

    public static Point64 ToPoint(Vector2 p) => new((long)Math.Round(p.X * Factor), (long)Math.Round(p.Y * Factor));

    public static Vector2 ToVector(Point64 p) => new((float)(p.X / Factor), (float)(p.Y / Factor));

    public static double ToGrid(float metres) => metres * Factor;

    public static Path64 ToPath(List<Vector2> points)
    {
        var path = new Path64(points.Count);
        foreach (var p in points) path.Add(ToPoint(p));
        return path;
    }
}
