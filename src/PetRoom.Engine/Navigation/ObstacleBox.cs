using System.Numerics;

namespace PetRoom.Engine;

/// <summary>An obstacle's shape in world space: centre, rotation and scaled half-sizes (a capsule as its upright cylinder).</summary>
internal readonly record struct ObstacleBox(NavMeshObstacleShape Shape, Vector3 Center, Quaternion Rotation, Vector3 HalfSize)
{
    /// <summary>Sides of the polygon that stands in for a capsule's circle.</summary>
    public const int CircleSides = 24;

    public float MinY => Shape == NavMeshObstacleShape.Box ? Center.Y - VerticalReach() : Center.Y - HalfSize.Y;

    public float MaxY => Shape == NavMeshObstacleShape.Box ? Center.Y + VerticalReach() : Center.Y + HalfSize.Y;

    /// <summary>World position of box corner <paramref name="i"/> (0..7); for a capsule, of its bounding box.</summary>
    public Vector3 Corner(int i)
    {
        var local = new Vector3((i & 1) == 0 ? -HalfSize.X : HalfSize.X, (i & 2) == 0 ? -HalfSize.Y : HalfSize.Y, (i & 4) == 0 ? -HalfSize.Z : HalfSize.Z);
        return Shape == NavMeshObstacleShape.Box ? Center + Vector3.Transform(local, Rotation) : Center + local;
    }

    /// <summary>How far any point of the shape moved from <paramref name="previous"/> to this pose (largest corner shift).</summary>
    public float Displacement(in ObstacleBox previous)
    {
        var d = 0f;
        for (var i = 0; i < 8; i++) d = MathF.Max(d, Vector3.DistanceSquared(Corner(i), previous.Corner(i)));
        return MathF.Sqrt(d);
    }

    /// <summary>The footprint on the floor plane (x, z), counter-clockwise seen from above, into <paramref name="into"/>.</summary>
    public void Footprint(List<Vector2> into)
    {
        into.Clear();
        if (Shape == NavMeshObstacleShape.Capsule)
        {
            for (var i = 0; i < CircleSides; i++)
            {
                var a = 2f * MathF.PI * i / CircleSides;
                into.Add(new Vector2(Center.X + (HalfSize.X * MathF.Cos(a)), Center.Z + (HalfSize.X * MathF.Sin(a))));
            }
            return;
        }
        Span<Vector2> points = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var c = Corner(i);
            points[i] = new Vector2(c.X, c.Z);
        }
        Geometry2D.ConvexHull(points, into);
    }

    private float VerticalReach()
    {
        // Half of the box's vertical extent: the sum of its half-axes' vertical parts.
        var x = Vector3.Transform(new Vector3(HalfSize.X, 0, 0), Rotation).Y;
        var y = Vector3.Transform(new Vector3(0, HalfSize.Y, 0), Rotation).Y;
        var z = Vector3.Transform(new Vector3(0, 0, HalfSize.Z), Rotation).Y;
        return MathF.Abs(x) + MathF.Abs(y) + MathF.Abs(z);
    }
}
