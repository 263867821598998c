using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;

namespace PetRoom.Benchmarks;

/// <summary>
/// The room's navigation: a 6 x 6 m floor inside four walls (as the room scene has them) with 15 pieces of
/// furniture carving it, and more small pieces for the larger counts. Bake + carve, one re-carve, path and sampling queries, and an idle frame.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmark : WorldBenchmark
{
    private const int GroundLayer = 8;

    // Path ends across the furnished room, cycled by the query benchmarks.
    private static readonly (Vector3 From, Vector3 To)[] Trips =
    [
        (new(-1.5f, 0, 0.2f), new(2f, 0, -0.6f)),
        (new(0.5f, 0, -1.3f), new(-1f, 0, 2.3f)),
        (new(2.2f, 0, 2.2f), new(-2.2f, 0, -2f)),
        (new(-0.3f, 0, -0.5f), new(1.8f, 0, 1.9f)),
        (new(1.9f, 0, -1f), new(-2.3f, 0, 0.9f)),
        (new(0f, 0, 1.6f), new(0.2f, 0, -1.4f)),
        (new(-2f, 0, -2.2f), new(2.3f, 0, 0.3f)),
        (new(1.2f, 0, 2.2f), new(-0.8f, 0, -0.4f)),
    ];

    private World _world = null!;
    private NavMeshSurface _surface = null!;
    private NavMeshObstacle _moving = null!;
    private readonly NavMeshPath _path = new();
    private bool _flip;

    /// <summary>Carving obstacles in the room: the 15 pieces, then small ones up to the count.</summary>
    [Params(15, 50, 200)]
    public int Pieces { get; set; }

    /// <summary>
    /// Where the small pieces stand: "grid", on a 0.4 m grid over the whole floor (with the agent's 0.5 m radius a
    /// crowded room is carved away entirely past about 50), or "walls", in three rows along the back and left walls,
    /// overlapping, so the middle of the room stays walkable around the moving table.
    /// </summary>
    [Params("grid", "walls")]
    public string Layout { get; set; } = "grid";

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _world = new World(new ManualClock());
        // Objects made below join the current world.
        _world.MakeCurrent();
        Box("diban", new Vector3(0, -0.05f, 0), new Vector3(6, 0.1f, 6));
        Box("Wall_Back", new Vector3(0, 1.3f, 3.05f), new Vector3(6.2f, 2.6f, 0.1f));
        Box("Wall_Front", new Vector3(0, 1.3f, -3.05f), new Vector3(6.2f, 2.6f, 0.1f));
        Box("Wall_Left", new Vector3(-3.05f, 1.3f, 0), new Vector3(0.1f, 2.6f, 6.2f));
        Box("Wall_Right", new Vector3(3.05f, 1.3f, 0), new Vector3(0.1f, 2.6f, 6.2f));
        Furnish();
        for (var i = 15; i < Pieces; i++)
        {
            if (Layout == "walls") WallPiece(i);
            else Piece(-2.6f + (i % 14 * 0.4f), -2.6f + (i / 14 % 14 * 0.4f), 0.3f, 0.3f, i * 7f);
        }
        _moving.CarveOnlyStationary = false;
        _surface = new GameObject("NavMeshSurface").AddComponent<NavMeshSurface>();
        _surface.LayerMask = 1 << GroundLayer;
        _surface.BuildNavMesh();
        _world.StepFrames(3);
    }

    protected override World? OwnedWorld => _world;

    [Benchmark(Description = "bake + carve: room, 15 obstacles")]
    public void BakeAndCarve()
    {
        _world.MakeCurrent();
        _surface.BuildNavMesh();
    }

    [Benchmark(Description = "re-carve: one obstacle moved")]
    public void Recarve()
    {
        _world.MakeCurrent();
        _flip = !_flip;
        _moving.Transform.Position = new Vector3(_flip ? 0.5f : 0.8f, 0, 0.5f);
        NavMesh.UpdateNow();
    }

    [Benchmark(Description = "CalculatePath, per query", OperationsPerInvoke = 8)]
    public int CalculatePath()
    {
        _world.MakeCurrent();
        var corners = 0;
        foreach (var (from, to) in Trips)
        {
            NavMesh.CalculatePath(from, to, NavMesh.AllAreas, _path);
            corners += _path.CornerCount;
        }
        return corners;
    }

    [Benchmark(Description = "SamplePosition 1 m, per query", OperationsPerInvoke = 8)]
    public float SamplePosition()
    {
        _world.MakeCurrent();
        var sum = 0f;
        foreach (var (from, _) in Trips)
            if (NavMesh.SamplePosition(from + new Vector3(0.3f, 0.4f, 0.3f), out var hit, 1f, NavMesh.AllAreas)) sum += hit.Distance;
        return sum;
    }

    [Benchmark(Description = "frame: navigation step, nothing changed")]
    public void IdleFrame()
    {
        _world.MakeCurrent();
        _world.Step(1d / 60d);
    }

    private void Furnish()
    {
        Piece(0f, -2.2f, 2f, 0.9f);          // sofa
        Piece(-2f, 1.8f, 1.6f, 2f);           // bed
        _moving = Round(0.8f, 0.5f, 0.5f);    // round table
        Piece(0.8f, -0.3f, 0.5f, 0.5f);       // chairs
        Piece(1.6f, 0.5f, 0.5f, 0.5f);
        Piece(0f, 0.5f, 0.5f, 0.5f);
        Piece(0.8f, 1.3f, 0.5f, 0.5f);
        Piece(2.7f, 1f, 1.2f, 0.35f, 90f);    // bookshelf
        Piece(2.6f, -1.5f, 1f, 0.6f, 90f);    // wardrobe
        Piece(0f, 2.7f, 1.5f, 0.45f);         // tv stand
        Round(-2.6f, -2.6f, 0.25f);           // plants
        Round(2.6f, 2.6f, 0.25f);
        Piece(-2.6f, -0.5f, 1.2f, 0.6f, 90f); // desk
        Piece(-1.2f, -1.5f, 0.8f, 0.8f, 30f); // armchair
        Round(1.4f, -2.3f, 0.25f);            // side table
    }

    // Along the back wall (z 2.5 to 2.8) for the even ones, the left wall (x -2.8 to -2.5) for the odd ones, 0.1 m apart.
    private static void WallPiece(int i)
    {
        var along = -2.7f + (i / 2 % 54 * 0.1f);
        var row = 2.5f + (i / 108 % 3 * 0.1f);
        if (i % 2 == 0) Piece(along, row, 0.3f, 0.3f, i * 7f);
        else Piece(-row, along, 0.3f, 0.3f, i * 7f);
    }

    private static void Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { Layer = GroundLayer };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static NavMeshObstacle Piece(float x, float z, float width, float depth, float yaw = 0f)
    {
        var obstacle = Obstacle(x, z, yaw);
        obstacle.Size = new Vector3(width, 0.8f, depth);
        return obstacle;
    }

    private static NavMeshObstacle Round(float x, float z, float radius)
    {
        var obstacle = Obstacle(x, z, 0f);
        obstacle.Shape = NavMeshObstacleShape.Capsule;
        obstacle.Radius = radius;
        obstacle.Height = 0.8f;
        return obstacle;
    }

    private static NavMeshObstacle Obstacle(float x, float z, float yaw)
    {
        var go = new GameObject("Furniture");
        go.Transform.Position = new Vector3(x, 0, z);
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Center = new Vector3(0, 0.4f, 0);
        obstacle.Carving = true;
        return obstacle;
    }
}
