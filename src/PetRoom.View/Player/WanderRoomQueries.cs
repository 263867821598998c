/*
 * Answers WanderTargetSearch from live navigation, physics and furniture data; the search asks for
 * a sample, then edge distance, path and blockers, dropping a draw at the first failure. Path and
 * corner buffers are reused between calls.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The wander target search's questions answered by a pet's world: its mesh, its agent and its colliders.</summary>
internal sealed class WanderRoomQueries : IWanderQueries
{
    private static readonly IReadOnlyList<FurnitureInstance?> NoFurniture = [];

    private readonly World _world;
    private readonly NavMeshAgent _agent;
    private readonly Transform _pet;
    private readonly NavMeshPath _path = new();
    private Vector3[] _corners = new Vector3[8];

    public WanderRoomQueries(World world, NavMeshAgent agent, Transform pet)
    {
        _world = world;
        _agent = agent;
        _pet = pet;
    }

    public bool TrySample(Vector3 around, float maxDistance, out Vector3 point)
    {
        var found = _world.Navigation.SamplePosition(around, out var hit, maxDistance, NavMesh.AllAreas);
        point = hit.Position;
        return found;
    }

    public bool TryGetEdgeDistance(Vector3 point, out float distance)
    {
        var found = _world.Navigation.FindClosestEdge(point, out var hit, NavMesh.AllAreas);
        distance = hit.Distance;
        return found;
    }

    /// <summary>
    /// The span views the shared corner buffer, so read it before the next call overwrites it. A
    /// partial path returns false with an empty span.
    /// </summary>
    public bool TryGetCompletePath(Vector3 target, out ReadOnlySpan<Vector3> corners)
    {
        corners = default;
        if (!_agent.CalculatePath(target, _path) || _path.Status != NavMeshPathStatus.PathComplete) return false;
        // Grows only: 12 corners replace the 8-slot array with one of 12.
        if (_corners.Length < _path.CornerCount) _corners = new Vector3[_path.CornerCount];
        corners = _corners.AsSpan(0, _path.GetCornersNonAlloc(_corners));
        return true;
    }

    public bool IsBlocked(Vector3 center, float radius)
    {
        // Triggers are collected too, since WanderBlockers lets curtain and window triggers block.
        var colliders = _world.Physics.OverlapSphere(center, radius, LayerMask.Everything, QueryTriggerInteraction.Collide);
        // Without a room manager the list is empty, so object names alone classify colliders.
        var furniture = _world.GetSingleton<RoomManager>()?.GetAllFurniture() ?? NoFurniture;
        return WanderBlockers.AnyBlocks(colliders, _pet, furniture);
    }
}
