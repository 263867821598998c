/*
 * Gives static access to the physics queries of whichever world is current on the calling thread.
 * Each query resolves that world through Current and hands its arguments to the PhysicsWorld
 * method of the same name, which does the filtering, testing and sorting. Overloads taking an
 * origin and direction first wrap them in a Ray. No state is kept here: the settings live on the
 * world, so a world must be current before they are read or set.
 */
using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Physics queries against the world current on this thread (see <see cref="PhysicsWorld"/>). Rays that
/// start inside a shape do not hit it; <see cref="RaycastAll(Ray, float, int, QueryTriggerInteraction)"/>
/// returns its hits sorted nearest first.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Looked up anew on each access, so consecutive calls reach different worlds if the current
    /// one changes in between. A missing world throws, so it cannot pass for a query that found
    /// nothing.
    /// </summary>
    private static PhysicsWorld Current
        => World.Current?.Physics ?? throw new InvalidOperationException("Physics queries need a world current on this thread.");

    /// <inheritdoc cref="PhysicsWorld.QueriesHitTriggers"/>
    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        // Affects the current world only, and only queries left at UseGlobal; Ignore and Collide
        // override it.
        set => Current.QueriesHitTriggers = value;
    }

    /// <inheritdoc cref="PhysicsWorld.AutoSyncTransforms"/>
    public static bool AutoSyncTransforms
    {
        get => Current.AutoSyncTransforms;
        set => Current.AutoSyncTransforms = value;
    }

    /// <summary>
    /// Not needed before a query, since colliders compare their transform's version and refresh a
    /// stale pose when tested.
    /// </summary>
    public static void SyncTransforms() => Current.SyncTransforms();

    /// <summary>
    /// The limit is inclusive: with maxDistance 5, a hit at exactly 5 counts. A zero direction or a
    /// negative or NaN maxDistance gives false and a default hitInfo. On equal distances the
    /// collider listed first wins.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Still finds the nearest hit and discards it, so it costs as much as the overload that
    /// returns it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Raycast(ray, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Raycast(ray, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, one per collider, sorted nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.RaycastAll(ray, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Hits at equal distances come in no guaranteed order, because the list sort is not stable.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.RaycastAll(new Ray(origin, direction), maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hits, nearest first, written into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.RaycastNonAlloc(ray, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// All hits are collected and sorted before copying, so a short array keeps the nearest: 5 hits
    /// into 3 slots returns 3. Slots past the returned count keep their old contents.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.RaycastNonAlloc(new Ray(origin, direction), results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// A negative or NaN radius throws; zero is allowed and tests a single point.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Stops once the array is full, so unlike the ray version it keeps the first colliders found,
    /// not the nearest.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Returns at the first match, without building a list or array.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Separate because the full overload requires an orientation; this one uses an unrotated box,
    /// all layers and the world's trigger setting.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => Current.OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Takes half sizes: extents of (1, 1, 1) cover a cube 2 units wide. A negative component
    /// throws. The mask is tested by bit, so layer 3 needs 8 set.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, queryTriggerInteraction);
}
