using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// The colliders of one world and the queries over them. Queries read each collider's current world pose
/// (cached per transform version), so they see moves made earlier in the same frame. A ray that starts
/// inside a shape does not hit that shape. Queries allocate nothing but the arrays they return.
/// </summary>
public sealed class PhysicsWorld
{
    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<RaycastHit> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    // Slot-kept, so that a room destroying its pieces unregisters each collider in constant time.
    private readonly SlotRegistry<Collider> _colliders = new(static c => c.PhysicsSlot, static (c, slot) => c.PhysicsSlot = slot);
    private readonly List<RaycastHit> _hits = [];
    private readonly List<Collider> _overlaps = [];

    internal PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Kept for callers that set it; queries always see current transforms either way.</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Every collider registered in this world, including disabled ones and those on inactive objects.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Refreshes every collider's cached pose now; queries would do it on demand anyway.</summary>
    public void SyncTransforms()
    {
        foreach (var c in _colliders)
            if (!c.IsDestroyed) c.SyncPose();
    }

    internal void Register(Collider collider) => _colliders.Add(collider);

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!CanCast(ray, maxDistance)) return false;
        var triggers = HitsTriggers(queryTriggerInteraction);
        var found = false;
        var best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!Passes(c, layerMask, triggers) || !c.IntersectRay(ray, out var distance, out var normal)) continue;
            if (distance > best || (found && distance == best)) continue;
            found = true;
            best = distance;
            hitInfo = new RaycastHit(c, ray.GetPoint(distance), normal, distance);
        }
        return found;
    }

    /// <summary>Every hit along the ray, one per collider, sorted nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(ray, maxDistance, layerMask, queryTriggerInteraction);
        return [.. _hits];
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectHits(ray, maxDistance, layerMask, queryTriggerInteraction);
        var count = Math.Min(results.Length, _hits.Count);
        _hits.CopyTo(0, results, 0, count);
        return count;
    }

    /// <summary>Colliders touching or inside the sphere, in registration order.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapAll(OverlapShape.Sphere(position, CheckRadius(radius)), layerMask, queryTriggerInteraction);

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapInto(OverlapShape.Sphere(position, CheckRadius(radius)), results, layerMask, queryTriggerInteraction);

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var shape = OverlapShape.Sphere(position, CheckRadius(radius));
        var triggers = HitsTriggers(queryTriggerInteraction);
        foreach (var c in _colliders)
            if (Passes(c, layerMask, triggers) && shape.Touches(c)) return true;
        return false;
    }

    /// <summary>Colliders touching or inside the oriented box, in registration order.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapAll(OverlapShape.Box(center, CheckExtents(halfExtents), orientation), layerMask, queryTriggerInteraction);

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapInto(OverlapShape.Box(center, CheckExtents(halfExtents), orientation), results, layerMask, queryTriggerInteraction);

    private void CollectHits(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        _hits.Clear();
        if (!CanCast(ray, maxDistance)) return;
        var triggers = HitsTriggers(queryTriggerInteraction);
        foreach (var c in _colliders)
        {
            if (!Passes(c, layerMask, triggers) || !c.IntersectRay(ray, out var distance, out var normal) || distance > maxDistance) continue;
            _hits.Add(new RaycastHit(c, ray.GetPoint(distance), normal, distance));
        }
        _hits.Sort(NearestFirst);
    }

    private Collider[] OverlapAll(in OverlapShape shape, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        _overlaps.Clear();
        var triggers = HitsTriggers(queryTriggerInteraction);
        foreach (var c in _colliders)
            if (Passes(c, layerMask, triggers) && shape.Touches(c)) _overlaps.Add(c);
        Collider[] result = [.. _overlaps];
        _overlaps.Clear();
        return result;
    }

    private int OverlapInto(in OverlapShape shape, Collider[] results, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        ArgumentNullException.ThrowIfNull(results);
        var triggers = HitsTriggers(queryTriggerInteraction);
        var count = 0;
        foreach (var c in _colliders)
        {
            if (count == results.Length) break;
            if (Passes(c, layerMask, triggers) && shape.Touches(c)) results[count++] = c;
        }
        return count;
    }

    internal static bool CanCast(Ray ray, float maxDistance) => maxDistance >= 0f && ray.Direction != Vector3.Zero;

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool Passes(Collider c, int layerMask, bool hitTriggers)
        => c.TakesPart && (layerMask & (1 << c.GameObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    private static float CheckRadius(float radius)
        => radius >= 0f ? radius : throw new ArgumentOutOfRangeException(nameof(radius), radius, "An overlap radius must be zero or more.");

    private static Vector3 CheckExtents(Vector3 halfExtents)
        => halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f
            ? halfExtents
            : throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "Box half extents must be zero or more.");
}
