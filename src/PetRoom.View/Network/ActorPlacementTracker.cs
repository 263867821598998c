using System.Numerics;

namespace PetRoom.View;

/// <summary>
/// Each pet's placement at the previous check. A change is measured between consecutive checks, not against the
/// last report, so a pet drifting below both thresholds per check is never reported.
/// </summary>
public sealed class ActorPlacementTracker
{
    // Keyed by the pet object's instance id: a pet that comes back as a new object counts as new.
    private readonly Dictionary<int, (Vector3 Position, Quaternion Rotation)> _lastKnownStates = [];
    private readonly HashSet<int> _currentActorIds = [];
    private readonly List<int> _staleActorIds = [];

    public int KnownCount => _lastKnownStates.Count;

    public bool Knows(int instanceId) => _lastKnownStates.ContainsKey(instanceId);

    /// <summary>
    /// Forgets pets missing from <paramref name="actors"/>, then stores every pet's placement; true when a pet is new,
    /// or moved at least <paramref name="positionThreshold"/> metres or turned at least
    /// <paramref name="rotationThreshold"/> degrees since the previous check.
    /// </summary>
    public bool Check(IReadOnlyList<PlayerPositionSync.ActorPosition> actors, float positionThreshold, float rotationThreshold)
    {
        ForgetMissing(actors);
        var changed = false;
        for (var i = 0; i < actors.Count; i++)
        {
            var actor = actors[i];
            if (_lastKnownStates.TryGetValue(actor.instanceId, out var known))
            {
                var distance = Vector3.Distance(actor.position, known.Position);
                var angle = AngleBetween(actor.rotation, known.Rotation);
                if (distance >= positionThreshold || angle >= rotationThreshold) changed = true;
            }
            else
            {
                changed = true;
            }
            _lastKnownStates[actor.instanceId] = (actor.position, actor.rotation);
        }
        return changed;
    }

    /// <summary>Degrees between two unit rotations; 0 when they are practically equal.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * (180f / MathF.PI);
    }

    private void ForgetMissing(IReadOnlyList<PlayerPositionSync.ActorPosition> actors)
    {
        _currentActorIds.Clear();
        for (var i = 0; i < actors.Count; i++) _currentActorIds.Add(actors[i].instanceId);
        _staleActorIds.Clear();
        foreach (var id in _lastKnownStates.Keys)
            if (!_currentActorIds.Contains(id)) _staleActorIds.Add(id);
        foreach (var id in _staleActorIds) _lastKnownStates.Remove(id);
    }
}
