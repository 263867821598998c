using System.Numerics;

namespace PetRoom.Engine;

public sealed partial class NavMeshAgent
{
    // Seconds ahead an agent looks for others, the clearance it keeps beyond the two radii, and the shortest
    // time it plans a dodge over (so a late dodge is firm but not a jump).
    private const float AvoidanceHorizon = 1.5f;
    private const float AvoidanceMargin = 0.05f;
    private const float AvoidanceMinTime = 0.1f;

    /// <summary>Whether this agent moves aside for others this step.</summary>
    private bool GivesWay => _onMesh && !_isStopped && obstacleAvoidanceType != ObstacleAvoidanceType.NoObstacleAvoidance;

    /// <summary>
    /// Adds to <paramref name="self"/>'s sideways velocity so that, as both go on, its disc misses
    /// <paramref name="other"/>'s by the two radii plus the margin.
    /// </summary>
    internal static void Steer(NavMeshAgent self, NavMeshAgent other)
    {
        if (!other._onMesh) return;
        var share = Share(self, other);
        if (share <= 0f) return;
        var offset = (other._position - self._position).Flat();
        var clearance = Amount(self.radius) + Amount(other.radius) + AvoidanceMargin;
        // Both as they mean to go, before either dodges: the two shares then add up to the whole dodge.
        var closing = self._steer - (other._isStopped ? Vector3.Zero : other._steer);
        var closingSquared = closing.LengthSquared();
        if (closingSquared < 1e-8f) return;
        var t = Vector3.Dot(offset, closing) / closingSquared;
        if (t <= 0f || t > AvoidanceHorizon) return;
        var nearest = offset - (closing * t);
        var miss = nearest.Length();
        if (miss >= clearance) return;
        // Dead ahead either way round would do: each takes its own right, so two agents split.
        var away = miss > 1e-4f
            ? -nearest / miss
            : new Vector3(closing.Z, 0f, -closing.X) / MathF.Sqrt(closingSquared);
        self._avoidance += away * ((clearance - miss) / MathF.Max(t, AvoidanceMinTime) * share);
    }

    /// <summary>Pushes two overlapping discs apart, each by its share.</summary>
    internal static void Separate(NavMeshAgent a, NavMeshAgent b)
    {
        if (!a._onMesh || !b._onMesh) return;
        var shareA = Share(a, b);
        var shareB = Share(b, a);
        if (shareA + shareB <= 0f) return;
        var apart = (a._position - b._position).Flat();
        var distance = apart.Length();
        var overlap = Amount(a.radius) + Amount(b.radius) - distance;
        if (overlap <= 0f) return;
        var direction = distance > 1e-4f ? apart / distance : VectorX.Right;
        if (shareA > 0f) a._position = a.MoveOnMesh(a._position, direction * (overlap * shareA), out _);
        if (shareB > 0f) b._position = b.MoveOnMesh(b._position, -direction * (overlap * shareB), out _);
    }

    /// <summary>The part of the way <paramref name="self"/> gives to <paramref name="other"/>: 0, ½ or 1.</summary>
    private static float Share(NavMeshAgent self, NavMeshAgent other)
    {
        if (!self.GivesWay) return 0f;
        if (!other.GivesWay) return 1f;
        if (self.avoidancePriority == other.avoidancePriority) return 0.5f;
        return self.avoidancePriority > other.avoidancePriority ? 1f : 0f;
    }
}
