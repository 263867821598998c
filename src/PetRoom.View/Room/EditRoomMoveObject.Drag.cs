using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Drag steps, the drop and quarter turns. Other pieces are never pushed: only the piece in hand moves.
public sealed partial class EditRoomMoveObject
{
    /// <summary>A wall piece: on the wall surface, or the piece (or anything below it) on the wall furniture layer.</summary>
    public bool IsWallFurniture()
    {
        if (placementSurface == FurniturePlacementSurface.Wall) return true;
        var layer = World.Layers.NameToLayer(FurnitureALayerName);
        return layer >= 0 && AnyOnLayer(Transform, layer);
    }

    /// <summary>A painting: the one kind of wall piece that slides along its wall.</summary>
    public bool IsDraggableWallFurniture()
    {
        if (!IsWallFurniture()) return false;
        if (PaintingName.Matches(Name) || PaintingName.Matches(furnitureId)) return true;
        if (Room?.GetFurnitureByGameObject(GameObject) is not { } record) return false;
        return PaintingName.Matches(record.typeName) || PaintingName.Matches(record.categoryCode) || PaintingName.Matches(record.categoryName)
            || PaintingName.Matches(PaintingName.LastPathSegment(record.prefabPath));
    }

    /// <summary>A wall piece that is not a painting (a window, a curtain): selectable, never moved.</summary>
    public bool IsDragLockedFurniture() => IsWallFurniture() && !IsDraggableWallFurniture();

    /// <summary>One drag step to the floor under <paramref name="screenPos"/>, sliding along pieces in the way.</summary>
    public void DragObject(Vector3 screenPos)
    {
        if (IsDraggableWallFurniture())
        {
            DragWallFurniture(screenPos);
            return;
        }
        if (IsDragLockedFurniture())
        {
            isDragging = false;
            return;
        }
        if (MainCamera() is not { } cam) return;
        var ray = cam.ScreenPointToRay(screenPos);
        var groundY = GetGroundTopY();
        var pivotToBottom = GetPivotToBottomDistance();
        if (!TryGetFloorPoint(ray, groundY, out var floorPoint))
        {
            Log.Error("[拖动] 无法检测地面位置");
            return;
        }
        var candidate = ClampToGround(new Vector3(floorPoint.X, groundY + pivotToBottom, floorPoint.Z));
        if (Room is { } room && room.IsFurnitureOverlappingOthersByVisualBounds(GameObject, candidate))
        {
            var basePosition = DragSlide.BaseOf(lastValidDragPosition, Transform.Position);
            if (DragSlide.Resolve(basePosition, candidate, p => room.IsFurnitureOverlappingOthersByVisualBounds(GameObject, p)) is not { } slid) return;
            candidate = slid;
        }
        Transform.Position = candidate;
        lastValidDragPosition = candidate;
    }

    /// <summary>The drop: a floor piece settles on the nearest free spot, or back where it was last free.</summary>
    public void FinishDragWithoutFurnitureRepulsion()
    {
        if (IsDraggableWallFurniture())
        {
            Transform.Position = ClampWallFurniturePosition(Transform.Position);
            return;
        }
        if (IsDragLockedFurniture()) return;
        var candidate = ClampToGround(Transform.Position);
        var room = Room;
        var position = candidate;
        if (room is not null)
        {
            Vector3? free = room.TryFindNearestNonOverlappingFurniturePosition(GameObject, candidate, out var found) ? found : null;
            position = DropResolution.Resolve(candidate, lastValidDragPosition, free, free is null && room.IsFurniturePlacementBlocked(GameObject, candidate));
        }
        Transform.Position = position;
        lastValidDragPosition = position;
        UpdateOverlapWarning(room, position);
        if (room is null) return;
        room.ForceUpdateNavMesh();
        Log.Info("[拖拽] 已触发 NavMesh 更新");
    }

    /// <summary>A quarter turn about the vertical axis; a piece on the wall surface refuses.</summary>
    public void RotateByY()
    {
        if (placementSurface == FurniturePlacementSurface.Wall)
        {
            Log.Info("[旋转] 墙面家具 " + Name + " 禁止旋转");
            return;
        }
        var euler = Transform.EulerAngles;
        var yaw = YawStep.Next(euler.Y);
        Transform.Rotation = QuaternionX.Euler(euler.X, yaw, euler.Z);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[旋转] 物体 {0} Y轴旋转，当前角度: {1}°", Name, yaw));
        var position = ClampToGroundByWorldBounds(Transform.Position);
        Transform.Position = position;
        lastValidDragPosition = position;
        var room = Room;
        UpdateOverlapWarning(room, position);
        room?.ForceUpdateNavMesh();
    }

    private void UpdateOverlapWarning(RoomManager? room, Vector3 position)
    {
        var overlap = room is not null && room.IsFurnitureOverlappingOthersByVisualBounds(GameObject, position);
        if (overlap == isOverlapWarning) return;
        isOverlapWarning = overlap;
        RefreshHighlight();
    }

    /// <summary>The floor under the ray: the floor layer, else a "Ground"-tagged hit, else the plane at the floor's height.</summary>
    private bool TryGetFloorPoint(Ray ray, float groundY, out Vector3 point)
    {
        var groundLayerIndex = World.Layers.NameToLayer(GroundLayerName);
        if (groundLayerIndex >= 0 && World.Physics.Raycast(ray, out var layerHit, float.PositiveInfinity, 1 << groundLayerIndex))
        {
            point = layerHit.Point;
            return true;
        }
        if (World.Physics.Raycast(ray, out var anyHit) && anyHit.Collider is { } collider && collider.CompareTag(RoomTags.Ground))
        {
            point = anyHit.Point;
            return true;
        }
        var planePoint = new Vector3(0f, groundY, 0f);
        if (WallSlide.TryIntersectPlane(ray, Vector3.UnitY, planePoint, out var distance))
        {
            point = ray.GetPoint(distance);
            return true;
        }
        point = default;
        return false;
    }

    private static bool AnyOnLayer(Transform t, int layer)
    {
        if (t.GameObject.Layer == layer) return true;
        foreach (var child in t.Children)
            if (AnyOnLayer(child, layer)) return true;
        return false;
    }
}
