using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// The navigation state of one world: its baked surfaces, its carving obstacles and the mesh they make.
/// In the frame's navigation step (<see cref="FramePhase.EngineLate"/>) it checks the obstacles and, when one
/// was added, removed, switched, moved past its threshold or settled, rebuilds the carved mesh once.
/// Queries run on the main thread; points that are not finite find nothing.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavMeshSurface> _surfaces = [];
    // Slot-kept, so that a room building or destroying hundreds of pieces registers each obstacle in constant time.
    private readonly SlotRegistry<NavMeshObstacle> _obstacles = new(static o => o.NavigationSlot, static (o, slot) => o.NavigationSlot = slot);
    private readonly NavMeshBuilder _builder = new();
    private readonly AgentCrowd _agents = new();
    private NavMeshData _mesh = NavMeshData.Empty;
    private bool _dirty;

    internal NavigationWorld(World world)
    {
        World = world;
        world.AddHook(FramePhase.EngineLate, Step);
    }

    public World World { get; }

    /// <summary>Whether any walkable triangle exists.</summary>
    public bool HasMesh => !_mesh.IsEmpty;

    /// <summary>Counts mesh rebuilds, so agents can tell that their path may be stale.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>Obstacles whose footprint is in the current mesh.</summary>
    public int CarvingObstacleCount { get; private set; }

    internal NavMeshData Mesh => _mesh;

    /// <summary>Enabled agents; they move in the navigation step, after the mesh is brought up to date.</summary>
    internal AgentCrowd Agents => _agents;

    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (!Accepts(areaMask) || !(maxDistance >= 0f) || !Finite(sourcePosition)) return false;
        if (!_mesh.TryNearest(sourcePosition, maxDistance, out var point, out _)) return false;
        hit = new NavMeshHit { Position = point, Normal = Vector3.UnitY, Distance = Vector3.Distance(sourcePosition, point), Mask = 1, Hit = true };
        return true;
    }

    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Accepts(areaMask) || !Finite(sourcePosition) || !Finite(targetPosition)) return false;
        return _mesh.CalculatePath(sourcePosition, targetPosition, path);
    }

    public bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        return Accepts(areaMask) && Finite(sourcePosition) && _mesh.FindClosestEdge(sourcePosition, out hit);
    }

    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        if (!Accepts(areaMask) || !Finite(sourcePosition) || !Finite(targetPosition))
        {
            // Nothing walkable under this mask (or no real line): the ray is blocked where it starts.
            hit = new NavMeshHit { Position = sourcePosition, Hit = true };
            return true;
        }
        return _mesh.Raycast(sourcePosition, targetPosition, out hit);
    }

    public NavMeshTriangulation CalculateTriangulation() => _mesh.Triangulation();

    /// <summary>Checks the obstacles and surfaces now and rebuilds the mesh if anything changed.</summary>
    public void UpdateNow()
    {
        PollObstacles();
        if (_dirty) Rebuild();
    }

    internal void Register(NavMeshSurface surface)
    {
        if (!_surfaces.Contains(surface)) _surfaces.Add(surface);
        _dirty = true;
    }

    internal void Unregister(NavMeshSurface surface)
    {
        if (_surfaces.Remove(surface)) _dirty = true;
    }

    internal void Register(NavMeshObstacle obstacle)
    {
        if (_obstacles.Contains(obstacle)) return;
        _obstacles.Add(obstacle);
        obstacle.Tracker.Reset();
    }

    internal void Unregister(NavMeshObstacle obstacle)
    {
        if (!_obstacles.Remove(obstacle)) return;
        if (obstacle.Tracker.Carved) _dirty = true;
        obstacle.Tracker.Reset();
    }

    /// <summary>A surface was baked, cleared, enabled or disabled; a bake applies at once.</summary>
    internal void OnSurfaceChanged(NavMeshSurface surface)
    {
        _dirty = true;
        if (surface.HasData && surface.IsActiveAndEnabled) UpdateNow();
    }

    private void Step()
    {
        if (_obstacles.Count > 0 || _dirty) UpdateNow();
        _agents.Step(World.Time.DeltaTime);
    }

    private void PollObstacles()
    {
        var now = World.Time.GameTimeAsDouble;
        for (var i = 0; i < _obstacles.Count; i++)
            if (_obstacles[i].Tracker.Poll(_obstacles[i], now)) _dirty = true;
    }

    private void Rebuild()
    {
        _dirty = false;
        _builder.Begin();
        for (var i = 0; i < _surfaces.Count; i++)
            if (_surfaces[i].Contributes) _builder.AddSurface(_surfaces[i].Data!);
        var carving = 0;
        for (var i = 0; i < _obstacles.Count; i++)
        {
            if (!_obstacles[i].Tracker.Carved) continue;
            _builder.AddObstacle(_obstacles[i].WorldBox());
            carving++;
        }
        _mesh = _builder.Build();
        CarvingObstacleCount = carving;
        MeshVersion++;
    }

    /// <summary>Whether an area mask takes in the mesh's one area, 0 ("Walkable").</summary>
    internal static bool Accepts(int areaMask) => (areaMask & 1) != 0;

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
