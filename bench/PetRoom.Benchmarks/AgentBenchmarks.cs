/*
 * Measures one frame of navigation for a small crowd that never runs out of places to go. Setup
 * lays a floor, puts three carving obstacles on it, builds the navigation mesh and places the
 * agents, which start without a destination. Frame then hands a new destination to each agent that
 * has nothing left to walk and steps the world once. The arrays _agents and _next run in parallel,
 * so index i means the same agent in both.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;

namespace PetRoom.Benchmarks;

/// <summary>
/// Navigation agents in a 6 x 6 m room with a few carving pieces of furniture: one frame's navigation step
/// with two and with eight agents walking between corners of the room (new destinations as they arrive),
/// avoidance on.
/// </summary>
[MemoryDiagnoser]
public class AgentBenchmarks : WorldBenchmark
{
    private const int GroundLayer = 8;

    /// <summary>
    /// Agents start at Spots[i], so the largest Agents value may not exceed the eight entries here.
    /// </summary>
    private static readonly Vector3[] Spots =
    [
        new(-2f, 0, -2f), new(2f, 0, 2f), new(-2f, 0, 2f), new(2f, 0, -2f),
        new(0f, 0, -2.2f), new(0f, 0, 2.2f), new(-2.2f, 0, 0f), new(2.2f, 0, 0f),
    ];

    private World _world = null!;
    private NavMeshAgent[] _agents = [];
    private int[] _next = [];

    [Params(2, 8)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _world = new World(new ManualClock());
        // Objects made below join the current world.
        _world.MakeCurrent();
        var floor = new GameObject("diban") { Layer = GroundLayer };
        // Half of the 0.1 m thickness lies below zero, which puts the floor's top at y = 0, the
        // height of the spots.
        floor.Transform.Position = new Vector3(0, -0.05f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(6, 0.1f, 6);
        Piece(0f, 0f, 1.2f, 0.8f);
        Piece(-1.2f, 1.2f, 0.5f, 0.5f);
        Piece(1.3f, -1.1f, 0.6f, 0.9f);
        var surface = new GameObject("NavMeshSurface").AddComponent<NavMeshSurface>();
        surface.LayerMask = 1 << GroundLayer;
        surface.AgentRadius = 0.3f;
        surface.BuildNavMesh();
        _agents = new NavMeshAgent[Agents];
        _next = new int[Agents];
        for (var i = 0; i < Agents; i++)
        {
            var go = new GameObject("Agent" + i);
            go.Transform.Position = Spots[i];
            _agents[i] = go.AddComponent<NavMeshAgent>();
            _agents[i].Speed = 1.3f;
            _agents[i].Radius = 0.25f;
            _agents[i].StoppingDistance = 0.27f;
            _agents[i].AvoidancePriority = 40 + (10 * (i % 3));
            _next[i] = (i + 1) % Spots.Length;
        }
        _world.StepFrames(3);
    }

    protected override World? OwnedWorld => _world;

    [Benchmark(Description = "frame: agents walking")]
    public void Frame()
    {
        _world.MakeCurrent();
        for (var i = 0; i < _agents.Length; i++)
        {
            var a = _agents[i];
            // An agent with no path and none pending falls through, which is how the first
            // destinations are given.
            if (a.PathPending || (a.HasPath && a.RemainingDistance > a.StoppingDistance)) continue;
            a.SetDestination(Spots[_next[i]]);
            // 3 and 8 share no factor, so each agent tours all eight spots: agent 0 goes to 1, 4,
            // 7, 2, 5, 0, 3, 6 and round again.
            _next[i] = (_next[i] + 3) % Spots.Length;
        }
        _world.Step(1d / 60d);
    }

    private static void Piece(float x, float z, float width, float depth)
    {
        var go = new GameObject("Piece");
        go.Transform.Position = new Vector3(x, 0, z);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Center = new Vector3(0, 0.4f, 0);
        obstacle.Size = new Vector3(width, 0.8f, depth);
        obstacle.Carving = true;
    }
}
