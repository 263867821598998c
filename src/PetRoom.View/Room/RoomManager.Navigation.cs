using System.Collections;
using PetRoom.Engine;

namespace PetRoom.View;

// The navigation surface and the update task every rebuild waits for. The mesh is baked once at most;
// furniture reaches it only through carving obstacles.
public sealed partial class RoomManager
{
    private const string AutoNavMeshSurfaceName = "NavMeshSurface_Auto";
    private const string GroundLayerName = "GroundLayer";

    /// <summary>Whether removals request a navigation update.</summary>
    public bool autoUpdateNavMesh = true;

    /// <summary>Seconds to wait before a navigation update runs.</summary>
    public float navMeshUpdateDelay = 0.5f;

    [SerializeField] private NavMeshSurface? _navMeshSurface;

    /// <summary>Uses the scene's navigation surface, or makes and bakes "NavMeshSurface_Auto" from the floor colliders.</summary>
    public void EnsureNavMeshSurface()
    {
        var surface = _navMeshSurface is { IsDestroyed: false } known ? known : World.FindObjectOfType<NavMeshSurface>();
        if (surface is not null)
        {
            Log.Debug($"[RoomManager] Using NavMeshSurface: {surface.Name}, hasData={surface.HasData}, "
                + $"useGeometry=PhysicsColliders, ignoreNavMeshObstacle={surface.IgnoreNavMeshObstacle}");
        }
        else
        {
            var surfaceObject = new GameObject(AutoNavMeshSurfaceName, World);
            surfaceObject.Transform.SetParent(Transform, false);
            surface = surfaceObject.AddComponent<NavMeshSurface>();
            surface.CollectObjects = CollectObjects.All;
            var groundLayer = LayerMask.NameToLayer(GroundLayerName);
            surface.LayerMask = groundLayer >= 0 ? 1 << groundLayer : LayerMask.Everything;
            surface.BuildNavMesh();
            Log.Warning($"[RoomManager] No NavMeshSurface in scene; created {AutoNavMeshSurfaceName} and baked it from "
                + $"{(groundLayer >= 0 ? GroundLayerName : "all layers")}, hasData={surface.HasData}");
        }
        // Pets and furniture are never left out of what the surface collects.
        surface.IgnoreNavMeshObstacle = false;
        _navMeshSurface = surface;
    }

    /// <summary>Starts the navigation update when <see cref="autoUpdateNavMesh"/> is on; otherwise only logs.</summary>
    public void UpdateNavMeshIfNeeded()
    {
        if (autoUpdateNavMesh) StartCoroutine(UpdateNavMeshCoroutine());
        else Log.Info("[RoomManager] autoUpdateNavMesh is off; NavMesh update skipped");
    }

    /// <summary>The navigation update: waits the delay (always at least a frame), reads the mesh, re-places the pets.</summary>
    public IEnumerator UpdateNavMeshCoroutine()
    {
        yield return new WaitForSeconds(navMeshUpdateDelay);
        Log.Debug("[RoomManager] Updating NavMesh (carving obstacles)");
        yield return BuildNavMeshWithObstacles();
        SyncAllPlayersNavMeshPosition();
    }

    /// <summary>Starts the forced update used after a drop or a turn in the editor.</summary>
    public void ForceUpdateNavMesh() => StartCoroutine(ForceUpdateNavMeshCoroutine());

    private IEnumerator ForceUpdateNavMeshCoroutine()
    {
        Log.Info("[RoomManager] ForceUpdateNavMesh");
        if (navMeshUpdateDelay > 0f) yield return new WaitForSeconds(navMeshUpdateDelay);
        World.Physics.SyncTransforms();
        yield return BuildNavMeshWithObstacles();
        SyncAllPlayersNavMeshPosition();
    }

    /// <summary>
    /// The build step: makes sure a surface exists and reads the mesh. Nothing is re-baked, as the obstacles
    /// carve by themselves; it ends one frame later, once the frame's carving has run.
    /// </summary>
    public IEnumerator BuildNavMeshWithObstacles()
    {
        if (!ReadCarvedNavMesh()) yield break;
        yield return null;
    }

    /// <summary>False when no surface can be found or made, so the build step ends at once.</summary>
    private bool ReadCarvedNavMesh()
    {
#pragma warning disable CA1031 // the rebuild waiting on this step must still end and give the pets back
        try
        {
            if (_navMeshSurface is null || _navMeshSurface.IsDestroyed) EnsureNavMeshSurface();
            if (_navMeshSurface is null || _navMeshSurface.IsDestroyed)
            {
                Log.Error("[RoomManager] No NavMeshSurface available; NavMesh not updated");
                return false;
            }
            var triangulation = World.Navigation.CalculateTriangulation();
            Log.Debug($"[RoomManager] NavMesh carved by obstacles: vertices={triangulation.Vertices.Length}, triangles={triangulation.Indices.Length / 3}");
        }
        catch (Exception ex)
        {
            Log.Error($"[RoomManager] NavMesh update failed: {ex.Message}\n{ex.StackTrace}");
        }
#pragma warning restore CA1031
        return true;
    }
}
