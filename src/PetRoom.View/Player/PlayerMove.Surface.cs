using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Rugs lie on top of the floor the mesh was baked from, so the agent's height offset follows the rug surface
// under the pet. Which colliders are rugs is WalkableRug's test; the offset arithmetic is RugSurfaceOffset's.
public sealed partial class PlayerMove
{
    private const float RugColliderCacheRefreshInterval = 1.0f;
    private const float RugMeshSampleRadius = 1.0f;
    private const float RugOverlapPadding = 0.08f;
    private const float MinRugOverlapRadius = 0.45f;

    private readonly List<Collider> cachedWalkableRugColliders = [];
    private int cachedRugFurnitureCount = -1;
    private float nextRugColliderCacheRefreshTime;
    private float nextSurfaceOffsetRefreshTime;
    private Vector3 lastSurfaceOffsetProbePosition = new(float.PositiveInfinity);
    private float targetWalkableBaseOffset;
    private Collider[] rugOverlapBuffer = new Collider[32];

    /// <summary>The height offset the agent is moving toward (the template's, plus a rug's height under the pet).</summary>
    internal float TargetWalkableBaseOffset => targetWalkableBaseOffset;

    /// <summary>Re-measures the rug under the pet when due; <paramref name="force"/> measures now and jumps there.</summary>
    public void RefreshWalkableSurfaceOffset(bool force)
    {
        if (ActiveAgent is null) ConfigureAgent();
        if (ActiveAgent is not { } a) return;
        var probe = a.IsOnNavMesh ? a.NextPosition.WithY(Transform.Position.Y) : Transform.Position;
        var now = RealTime;
        if (force || FurnitureCount() != cachedRugFurnitureCount || now >= nextSurfaceOffsetRefreshTime
            || Vector3.Distance(probe, lastSurfaceOffsetProbePosition) >= RugSurfaceOffset.WalkableSurfaceOffsetMoveThreshold)
        {
            nextSurfaceOffsetRefreshTime = now + RugSurfaceOffset.WalkableSurfaceOffsetRefreshInterval;
            lastSurfaceOffsetProbePosition = probe;
            float? rugY = TryGetWalkableRugSurfaceY(probe, force, out var top) ? top : null;
            float? meshY = rugY is not null && World.Navigation.SamplePosition(probe, out var hit, RugMeshSampleRadius, NavMesh.AllAreas)
                ? hit.Position.Y
                : null;
            targetWalkableBaseOffset = RugSurfaceOffset.Target(rugY, meshY, savedAgentBaseOffset);
        }
        a.BaseOffset = force
            ? targetWalkableBaseOffset
            : RugSurfaceOffset.Step(a.BaseOffset, targetWalkableBaseOffset, rugSurfaceOffsetSmoothSpeed, World.Time.DeltaTime);
    }

    /// <summary>The top of the highest walkable rug under <paramref name="position"/>.</summary>
    internal bool TryGetWalkableRugSurfaceY(Vector3 position, bool forceCacheRefresh, out float surfaceY)
    {
        RefreshRugColliderCache(forceCacheRefresh);
        surfaceY = float.NegativeInfinity;
        foreach (var c in cachedWalkableRugColliders)
        {
            if (!IsAlive(c) || !c.Enabled || !WalkableRug.ProbeLiesOn(c.Bounds, position, savedAgentRadius)) continue;
            surfaceY = MathF.Max(surfaceY, c.Bounds.Max.Y);
        }
        if (!float.IsNegativeInfinity(surfaceY)) return true;
        // Rugs not (yet) in the room's list, e.g. one being placed.
        var radius = MathF.Max(savedAgentRadius + RugOverlapPadding, MinRugOverlapRadius);
        int count;
        while ((count = World.Physics.OverlapSphereNonAlloc(position, radius, rugOverlapBuffer, LayerMask.Everything, QueryTriggerInteraction.Collide)) == rugOverlapBuffer.Length)
            rugOverlapBuffer = new Collider[rugOverlapBuffer.Length * 2];
        for (var i = 0; i < count; i++)
        {
            var c = rugOverlapBuffer[i];
            if (!c.Enabled || !IsWalkableRugCollider(c) || !WalkableRug.ProbeLiesOn(c.Bounds, position, savedAgentRadius)) continue;
            surfaceY = MathF.Max(surfaceY, c.Bounds.Max.Y);
        }
        Array.Clear(rugOverlapBuffer, 0, count);
        return !float.IsNegativeInfinity(surfaceY);
    }

    /// <summary>A collider of a rug: its piece says so, or a name on its way up the hierarchy does.</summary>
    internal bool IsWalkableRugCollider(Collider collider)
    {
        if (World.GetSingleton<RoomManager>()?.GetFurnitureByGameObject(collider.GameObject) is { } instance && IsWalkableRugInstance(instance)) return true;
        for (var t = collider.Transform; t is not null; t = t.Parent)
            if (WalkableRug.IsRugText(t.GameObject.Name)) return true;
        return false;
    }

    private static bool IsWalkableRugInstance(FurnitureInstance instance)
        => WalkableRug.IsRug(instance.typeName, instance.categoryCode, instance.categoryName, instance.prefabPath, instance.gameObject?.Name);

    private void RefreshRugColliderCache(bool force)
    {
        var now = RealTime;
        var count = FurnitureCount();
        if (!force && now < nextRugColliderCacheRefreshTime && count == cachedRugFurnitureCount) return;
        cachedWalkableRugColliders.Clear();
        cachedRugFurnitureCount = count;
        nextRugColliderCacheRefreshTime = now + RugColliderCacheRefreshInterval;
        if (World.GetSingleton<RoomManager>() is not { } room) return;
        var pieces = room.GeneratedFurnitureList;
        for (var i = 0; i < pieces.Count; i++)
        {
            var instance = pieces[i];
            if (instance.gameObject is not { IsDestroyed: false } go || !IsWalkableRugInstance(instance)) continue;
            _rugColliderScratch.Clear();
            go.GetComponentsInChildren(_rugColliderScratch, includeInactive: true);
            foreach (var c in _rugColliderScratch)
                if (c.Enabled) cachedWalkableRugColliders.Add(c);
        }
        _rugColliderScratch.Clear();
    }

    // The refresh comes once a second; its walk over each rug's colliders reuses this list.
    private readonly List<Collider> _rugColliderScratch = [];

    private int FurnitureCount() => World.GetSingleton<RoomManager>()?.GeneratedFurnitureList.Count ?? 0;
}
