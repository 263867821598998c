using System.Numerics;
using Clipper2Lib;

namespace PetRoom.Engine;

/// <summary>
/// Bakes a surface: level top faces of the collected boxes, grouped by height, minus the footprints of
/// collected colliders that reach into the agent's head room above them (higher than the climb, lower than
/// the agent's height), shrunk by the agent radius. Faces within the climb of a group's lowest face join that
/// group at its height, so a rug or a low step stays part of the floor; higher faces make layers of their own,
/// which the mesh does not connect.
/// </summary>
internal static class NavMeshBaker
{
    /// <summary>Faces whose normal is within about 5° of up are walkable; the mesh has no slopes.</summary>
    private const float LevelNormalY = 0.996f;

    /// <summary>Faces this close in height make one walkable layer even with no climb.</summary>
    private const float LayerTolerance = 0.01f;

    /// <summary>Pieces of walkable area smaller than this (m²) are dropped as slivers.</summary>
    private const double MinArea = 1e-4;

    /// <summary>Largest gap between a rounded offset and the true arc, in metres.</summary>
    public const float ArcTolerance = 0.005f;

    private readonly record struct Face(float Height, Path64 Polygon);

    private readonly record struct Solid(float MinY, float MaxY, Path64 Footprint);

    public static NavMeshBakeData Bake(PhysicsWorld physics, NavMeshSurface surface)
    {
        var faces = new List<Face>();
        var solids = new List<Solid>();
        var outline = new List<Vector2>();
        foreach (var c in physics.Colliders)
        {
            if (!Collects(c, surface)) continue;
            Describe(c, outline, out var minY, out var maxY, faces);
            if (outline.Count >= 3) solids.Add(new Solid(minY, maxY, ClipperScale.ToPath(outline)));
        }
        faces.Sort(static (a, b) => a.Height.CompareTo(b.Height));

        var layers = new List<WalkableLayer>();
        var reach = MathF.Max(surface.AgentClimb, LayerTolerance);
        for (var i = 0; i < faces.Count;)
        {
            var j = i;
            var top = new Paths64();
            var height = faces[i].Height;
            while (j < faces.Count && faces[j].Height - height <= reach) top.Add(faces[j++].Polygon);
            i = j;
            var walkable = Walkable(top, solids, height, surface);
            if (walkable.Count > 0) layers.Add(new WalkableLayer(height, walkable));
        }
        return new NavMeshBakeData(layers, surface.AgentRadius, surface.AgentHeight);
    }

    private static Paths64 Walkable(Paths64 top, List<Solid> solids, float height, NavMeshSurface surface)
    {
        var blockers = new Paths64();
        foreach (var s in solids)
            if (s.MaxY > height + surface.AgentClimb && s.MinY < height + surface.AgentHeight) blockers.Add(s.Footprint);
        var area = blockers.Count > 0 ? Clipper.Difference(top, blockers, FillRule.NonZero) : Clipper.Union(top, FillRule.NonZero);
        if (surface.AgentRadius > 0f)
        {
            area = Clipper.InflatePaths(area, -ClipperScale.ToGrid(surface.AgentRadius), JoinType.Round, EndType.Polygon,
                2d, ClipperScale.ToGrid(ArcTolerance));
        }
        var min = MinArea * ClipperScale.Factor * ClipperScale.Factor;
        area.RemoveAll(p => Math.Abs(Clipper.Area(p)) < min);
        return area;
    }

    private static bool Collects(Collider c, NavMeshSurface surface)
    {
        if (!c.TakesPart || c.IsTrigger || (surface.LayerMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (surface.IgnoreNavMeshObstacle && c.GameObject.GetComponent<NavMeshObstacle>() is not null) return false;
        if (surface.CollectObjects != CollectObjects.Children) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t == surface.Transform) return true;
        return false;
    }

    /// <summary>The collider's footprint (counter-clockwise, on x, z), its vertical extent and, for a box, its level top face.</summary>
    private static void Describe(Collider c, List<Vector2> outline, out float minY, out float maxY, List<Face> faces)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        switch (c)
        {
            case BoxCollider box:
                var shape = new ObstacleBox(NavMeshObstacleShape.Box, t.TransformPoint(box.Center), t.Rotation, box.Size * scale * 0.5f);
                shape.Footprint(outline);
                minY = shape.MinY;
                maxY = shape.MaxY;
                AddTopFace(shape, faces);
                return;
            case CapsuleCollider capsule:
                CapsuleFootprint(capsule, t, scale, outline);
                break;
            default:
                // Spheres (and any other shape): the circle around their bounds.
                var b = c.Bounds;
                var round = new ObstacleBox(NavMeshObstacleShape.Capsule, b.Center, Quaternion.Identity, b.Extents);
                round.Footprint(outline);
                break;
        }
        minY = c.Bounds.Min.Y;
        maxY = c.Bounds.Max.Y;
    }

    private static void AddTopFace(in ObstacleBox box, List<Face> faces)
    {
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        var half = box.HalfSize;
        var bestY = float.NegativeInfinity;
        var best = 0;
        var sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var y = Vector3.Transform(axes[i], box.Rotation).Y;
            if (MathF.Abs(y) <= bestY) continue;
            bestY = MathF.Abs(y);
            best = i;
            sign = y >= 0f ? 1f : -1f;
        }
        if (bestY < LevelNormalY) return;
        var normal = Vector3.Transform(axes[best], box.Rotation) * sign;
        var u = Vector3.Transform(axes[(best + 1) % 3], box.Rotation) * half[(best + 1) % 3];
        var v = Vector3.Transform(axes[(best + 2) % 3], box.Rotation) * half[(best + 2) % 3];
        var centre = box.Center + (normal * half[best]);
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Flat(centre - u - v);
        corners[1] = Flat(centre + u - v);
        corners[2] = Flat(centre + u + v);
        corners[3] = Flat(centre - u + v);
        var outline = new List<Vector2>(4);
        Geometry2D.ConvexHull(corners, outline);
        if (outline.Count >= 3) faces.Add(new Face(centre.Y, ClipperScale.ToPath(outline)));
    }

    private static void CapsuleFootprint(CapsuleCollider capsule, Transform t, Vector3 scale, List<Vector2> outline)
    {
        var (axis, axisScale, radialScale) = capsule.Direction switch
        {
            0 => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var r = MathF.Max(0f, capsule.Radius) * radialScale;
        var halfSegment = MathF.Max(0f, (MathF.Max(0f, capsule.Height) * axisScale * 0.5f) - r);
        var centre = t.TransformPoint(capsule.Center);
        var offset = Vector3.Transform(axis, t.Rotation) * halfSegment;
        Span<Vector2> points = stackalloc Vector2[2 * ObstacleBox.CircleSides];
        for (var i = 0; i < ObstacleBox.CircleSides; i++)
        {
            var a = 2f * MathF.PI * i / ObstacleBox.CircleSides;
            var ring = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
            points[2 * i] = Flat(centre - offset) + ring;
            points[(2 * i) + 1] = Flat(centre + offset) + ring;
        }
        Geometry2D.ConvexHull(points, outline);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
