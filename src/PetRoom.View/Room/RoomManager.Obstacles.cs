using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Every floor piece cuts itself out of the navigation mesh with a carving obstacle sized from its colliders;
// wall pieces and rugs get none, so pets walk under pictures and over rugs.
public sealed partial class RoomManager
{
    private const float ObstacleCarvingMoveThreshold = 0.08f;
    private const float ObstacleCarvingTimeToStationary = 0.1f;

    /// <summary>Metres added to the horizontal size of every furniture obstacle.</summary>
    public float navMeshObstaclePadding = 0.1f;

    /// <summary>Metres added on each side of the diameter of capsule obstacles.</summary>
    public float roundObstacleAgentPadding = 0.25f;

    /// <summary>Reconfigures the seat obstacles the scene brings along, leaving those on pets and on this object alone.</summary>
    public void ConfigureExistingFurnitureNavMeshObstacles()
    {
        var count = 0;
        foreach (var obstacle in World.FindObjectsOfType<NavMeshObstacle>())
        {
            if (IsUnderPetOrRoomManager(obstacle.Transform) || !IsUnderSeatName(obstacle.Transform)) continue;
            ConfigureFurnitureNavMeshObstacle(obstacle.GameObject, null);
            count++;
        }
        Log.Debug($"[RoomManager] Existing NavMeshObstacle carving configured: {count}");
    }

    /// <summary>Gives one piece its carving obstacle (box, or capsule for round pieces); wall pieces and rugs get theirs switched off.</summary>
    public void ConfigureFurnitureNavMeshObstacle(GameObject? furniture, FurnitureNetData? data)
    {
        if (furniture is null) return;
        if (IsFurnitureALayerData(data) || IsRugFurniture(data, furniture))
        {
            if (furniture.GetComponent<NavMeshObstacle>() is { } existing)
            {
                existing.Enabled = false;
                existing.Carving = false;
            }
            return;
        }
        var obstacle = furniture.GetComponent<NavMeshObstacle>() ?? furniture.AddComponent<NavMeshObstacle>();
        var useCapsule = IsCylinderFurniture(data, furniture);
        obstacle.Shape = useCapsule ? NavMeshObstacleShape.Capsule : NavMeshObstacleShape.Box;
        obstacle.Carving = true;
        obstacle.CarveOnlyStationary = true;
        obstacle.CarvingMoveThreshold = ObstacleCarvingMoveThreshold;
        obstacle.CarvingTimeToStationary = ObstacleCarvingTimeToStationary;
        obstacle.Enabled = !IsDecorationEnabled;
        if (TryGetLocalColliderBounds(furniture, out var colliderBounds))
        {
            ApplyFurnitureObstacleSize(obstacle, colliderBounds, useCapsule);
            if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"[RoomManager] NavMeshObstacle configured: {furniture.Name}, shape={obstacle.Shape}, center={FormatVector(obstacle.Center)}, size={FormatVector(obstacle.Size)}");
            return;
        }
        var rendererBounds = GetRendererBounds(furniture);
        if (rendererBounds.Size == Vector3.Zero) return;
        ApplyFurnitureObstacleSize(obstacle, WorldBoundsToLocalBounds(furniture.Transform, rendererBounds), useCapsule);
        Log.Warning($"[RoomManager] NavMeshObstacle used renderer bounds fallback: {furniture.Name}, shape={obstacle.Shape}, size={FormatVector(obstacle.Size)}");
    }

    /// <summary>Sizes and centres an obstacle from local bounds (<see cref="ObstacleSizer"/>).</summary>
    public void ApplyFurnitureObstacleSize(NavMeshObstacle obstacle, Bounds localBounds, bool useCapsule)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        var shape = ObstacleSizer.Size(localBounds, useCapsule, navMeshObstaclePadding, roundObstacleAgentPadding);
        if (useCapsule)
        {
            obstacle.Radius = shape.Radius;
            obstacle.Height = shape.Height;
        }
        else
        {
            obstacle.Size = shape.BoxSize;
        }
        obstacle.Center = shape.Center;
    }

    /// <summary>Switches the obstacles of all listed pieces except rugs (decoration mode turns them off).</summary>
    public void SetFurnitureNavMeshObstaclesActive(bool active)
    {
        foreach (var instance in generatedFurnitureList)
        {
            if (instance.gameObject is not { IsDestroyed: false } go || IsRugFurniture(instance)) continue;
            if (go.GetComponent<NavMeshObstacle>() is { } obstacle) obstacle.Enabled = active;
        }
    }

    private bool IsUnderPetOrRoomManager(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go == GameObject || go.CompareTag(RoomTags.Player) || go.CompareTag(RoomTags.GuestPlayer)) return true;
            if (go.GetComponent<PlayerMove>() is not null || go.GetComponent<NavMeshAgent>() is not null) return true;
        }
        return false;
    }

    private static bool IsUnderSeatName(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
            if (RoomObjectNames.IsSeatName(t.GameObject.Name)) return true;
        return false;
    }
}
