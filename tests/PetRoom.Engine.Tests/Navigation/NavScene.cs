using System.Numerics;

namespace PetRoom.Engine.Tests;

/// <summary>Builds floors, walls, surfaces and obstacles in the current world for the navigation tests.</summary>
internal static class NavScene
{
    public const int GroundLayer = 8;
    public const int GroundMask = 1 << GroundLayer;

    /// <summary>A 0.1 m thick floor slab on the ground layer whose top is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float width, float depth, float top = 0f, float x = 0f, float z = 0f)
        => Block("Floor", new Vector3(x, top - 0.05f, z), new Vector3(width, 0.1f, depth));

    /// <summary>A box collider on the ground layer centred at <paramref name="centre"/>.</summary>
    public static BoxCollider Block(string name, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject(name) { Layer = GroundLayer };
        go.Transform.Position = centre;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A collider of type <typeparamref name="T"/> with its default size on the ground layer.</summary>
    public static T Shape<T>(string name, Vector3 position) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = GroundLayer };
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    public static NavMeshSurface Bake(int mask = GroundMask, float radius = 0.5f)
    {
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        surface.LayerMask = mask;
        surface.AgentRadius = radius;
        surface.BuildNavMesh();
        return surface;
    }

    /// <summary>A carving box obstacle standing on the floor: <paramref name="size"/> is width, height, depth.</summary>
    public static NavMeshObstacle Obstacle(float x, float z, Vector3 size, float yaw = 0f, NavMeshObstacleShape shape = NavMeshObstacleShape.Box)
    {
        var go = new GameObject("Obstacle");
        go.Transform.Position = new Vector3(x, 0f, z);
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Shape = shape;
        obstacle.Center = new Vector3(0f, size.Y / 2f, 0f);
        obstacle.Size = size;
        obstacle.Carving = true;
        return obstacle;
    }

    /// <summary>Sum of the triangle areas seen from above, in m².</summary>
    public static double Area(NavMeshTriangulation t)
    {
        var sum = 0d;
        for (var i = 0; i < t.Indices.Length; i += 3)
            sum += Math.Abs(TwiceArea(t.Vertices[t.Indices[i]], t.Vertices[t.Indices[i + 1]], t.Vertices[t.Indices[i + 2]])) / 2d;
        return sum;
    }

    public static double MeshArea() => Area(NavMesh.CalculateTriangulation());

    public static bool OnMesh(Vector3 p, float tolerance = 1e-3f)
        => NavMesh.SamplePosition(p, out var hit, 0.05f, NavMesh.AllAreas) && Vector3.Distance(hit.Position, p) <= tolerance;

    /// <summary>Whether any point of the segment lies inside the axis-aligned rectangle shrunk by <paramref name="margin"/>.</summary>
    public static bool Crosses(Vector3 a, Vector3 b, Vector2 centre, Vector2 size, float margin = 1e-3f)
    {
        var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.005f));
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            if (MathF.Abs(p.X - centre.X) < (size.X / 2f) - margin && MathF.Abs(p.Z - centre.Y) < (size.Y / 2f) - margin) return true;
        }
        return false;
    }

    public static double TwiceArea(Vector3 a, Vector3 b, Vector3 c)
        => ((double)(b.X - a.X) * (c.Z - a.Z)) - ((double)(b.Z - a.Z) * (c.X - a.X));
}
