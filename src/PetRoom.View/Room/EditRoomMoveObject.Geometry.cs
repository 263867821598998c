using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Where the floor is, how high a piece's pivot stands, its footprint and the wall a picture slides on, read
// from the scene; the arithmetic is FloorClamp's and WallSlide's.
public sealed partial class EditRoomMoveObject
{
    private const string FloorObjectName = "diban";
    private const float NoRendererCube = 0.2f;

    public enum PivotType
    {
        Bottom = 0,
        Center = 1,
        Top = 2,
    }

    /// <summary>Height of the floor's top: the highest "Ground" collider, else "diban", else a floor-named object, else 0.</summary>
    public float GetGroundTopY()
    {
        var found = false;
        var top = float.NegativeInfinity;
        foreach (var ground in World.FindGameObjectsWithTag(RoomTags.Ground))
        {
            if (ground.GetComponent<Collider>() is not { } collider) continue;
            top = MathF.Max(top, collider.Bounds.Max.Y);
            found = true;
        }
        if (found) return top;
        if (World.Find(FloorObjectName)?.GetComponent<Collider>() is { } diban) return diban.Bounds.Max.Y;
        foreach (var go in World.Objects)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed || !RoomObjectNames.IsFloorName(go.Name)) continue;
            if (go.GetComponent<Collider>() is { } collider) return collider.Bounds.Max.Y;
        }
        Log.Warning("[地面] 未找到任何地面物体，使用默认值 Y=0");
        return 0f;
    }

    /// <summary>How far, in world metres, the pivot must stand above the floor.</summary>
    public float GetPivotToBottomDistance()
    {
        // Measured in the piece's own units; scaled to the world as generation does, so a scaled piece
        // dragged across the floor stands on it instead of floating or sinking.
        var distance = PivotToBottom.Distance(GameObject, out var guessed) * MathF.Abs(Transform.LossyScale.Y);
        if (guessed) Log.Warning("[轴心] 无法计算 " + Name + " 轴心到底部距离，使用默认值 0.5");
        // Every drag step asks: build the detail line only when someone reads it.
        else if (Log.MinimumLevel <= LogLevel.Debug) Log.Debug($"[轴心] {Name} 轴心到底部距离: {distance}");
        return distance;
    }

    /// <summary>(width along x, depth along z) of the footprint, swapped while the piece stands side-on.</summary>
    public Vector2 GetHorizontalSize()
    {
        var swap = YawStep.SwapsFootprint(Transform.EulerAngles.Y);
        Vector2 size;
        if ((GameObject.GetComponent<BoxCollider>() ?? GameObject.GetComponentInChildren<BoxCollider>()) is { } box)
        {
            var scale = Transform.LossyScale;
            size = new Vector2(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Z * scale.Z));
        }
        else if (GameObject.GetComponentInChildren<Renderer>() is { } renderer)
        {
            size = new Vector2(renderer.Bounds.Size.X, renderer.Bounds.Size.Z);
        }
        else
        {
            var local = Transform.LocalScale;
            size = new Vector2(local.X, local.Z);
            var result = swap ? new Vector2(size.Y, size.X) : size;
            Log.Warning($"[GetHorizontalSize] 回退到 localScale: {local}, 交换XZ: {swap}, 结果: ({result.X}, {result.Y})");
            return result;
        }
        return swap ? new Vector2(size.Y, size.X) : size;
    }

    public static float NormalizeAngle(float angle) => YawStep.Normalize(angle);

    /// <inheritdoc cref="BestFloorCollider.Below"/>
    public static Collider? FindBestFloorCollider(GameObject? obj) => BestFloorCollider.Below(obj);

    /// <summary>The widest collider of "diban", else the widest among the objects tagged "Ground".</summary>
    public Collider? FindGroundFloorCollider()
        => BestFloorCollider.Below(World.Find(FloorObjectName)) ?? BestFloorCollider.Among(World.FindGameObjectsWithTag(RoomTags.Ground));

    /// <summary><paramref name="position"/> with x and z moved so the footprint stays on the floor minus its margins.</summary>
    public Vector3 ClampToGround(Vector3 position)
    {
        var size = GetHorizontalSize();
        var floor = FloorRectOrFallback("[ClampToGround] 未找到地面Collider，使用硬编码边界");
        var result = FloorClamp.ByFootprint(position, size.X, size.Y, floor, Margins, out var fitsX, out var fitsZ);
        if (!fitsX) Log.Warning("[ClampToGround] 物体 " + Name + " X方向尺寸太大，无法放入范围");
        if (!fitsZ) Log.Warning("[ClampToGround] 物体 " + Name + " Z方向尺寸太大，无法放入范围");
        if (Log.MinimumLevel <= LogLevel.Debug) Log.Debug($"[ClampToGround] {Name} footprint=({size.X}, {size.Y}) floor={floor} {position} -> {result}");
        return result;
    }

    /// <summary>The same by the drawn bounds moved to <paramref name="position"/>, used after a turn.</summary>
    public Vector3 ClampToGroundByWorldBounds(Vector3 position)
    {
        var floor = FloorRectOrFallback("[ClampByWorldBounds] 未找到地面Collider，使用硬编码边界");
        var bounds = GetVisualBounds();
        bounds.Center += position - Transform.Position;
        return FloorClamp.ByBounds(position, bounds.Min.X, bounds.Max.X, bounds.Min.Z, bounds.Max.Z, floor, Margins);
    }

    /// <summary>The union of the active renderers' bounds; a 0.2 m cube on the pivot without any.</summary>
    public Bounds GetVisualBounds()
    {
        var bounds = default(Bounds);
        var found = false;
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>())
            if (renderer.Enabled) Grow(ref bounds, ref found, renderer.Bounds);
        return found ? bounds : new Bounds(Transform.Position, new Vector3(NoRendererCube));
    }

    /// <summary>The wall collider of the room model nearest the piece.</summary>
    public bool TryGetNearestWallCollider(out Collider wall)
    {
        wall = null!;
        if (World.Find(FloorObjectName) is not { } room) return false;
        var best = float.PositiveInfinity;
        foreach (var collider in room.GetComponentsInChildren<Collider>())
        {
            if (!collider.Enabled || !WallSlide.IsWall(collider.Bounds)) continue;
            var distance = collider.Bounds.SqrDistance(Transform.Position);
            if (distance >= best) continue;
            best = distance;
            wall = collider;
        }
        return wall is not null;
    }

    /// <summary><paramref name="position"/> kept on the nearest wall's face; unchanged without a wall.</summary>
    public Vector3 ClampWallFurniturePosition(Vector3 position)
        => TryGetNearestWallCollider(out var wall) ? WallSlide.Clamp(wall.Bounds, GetVisualBounds(), Transform.Position, position) : position;

    /// <summary>One drag step of a picture along its wall.</summary>
    public void DragWallFurniture(Vector3 screenPos)
    {
        if (MainCamera() is not { } cam) return;
        if (!TryGetNearestWallCollider(out var wall))
        {
            Log.Warning("[墙面拖动] " + Name + " 未找到墙体Collider");
            return;
        }
        var current = Transform.Position;
        var ray = cam.ScreenPointToRay(screenPos);
        if (!WallSlide.TryIntersectPlane(ray, WallSlide.DragPlaneNormal(wall.Bounds), current, out var distance)) return;
        Transform.Position = ClampWallFurniturePosition(WallSlide.FromPlaneHit(wall.Bounds, current, ray.GetPoint(distance)));
    }

    /// <summary>Places the piece so its bottom, centre or top (by its renderer) is at <paramref name="worldPosition"/>.</summary>
    public void SetPivot(PivotType pivotType, Vector3 worldPosition)
    {
        if (GameObject.GetComponentInChildren<Renderer>() is not { } renderer)
        {
            Log.Warning("[轴心] 物体 " + Name + " 没有找到 Renderer，无法计算轴心");
            return;
        }
        var e = renderer.Bounds.Extents.Y;
        var offset = pivotType switch
        {
            PivotType.Bottom => new Vector3(0f, e, 0f),
            PivotType.Top => new Vector3(0f, -e, 0f),
            _ => Vector3.Zero,
        };
        Transform.Position = worldPosition - offset;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[轴心] 物体 {0} 轴心设置为 {1}，新位置: {2}", Name, pivotType, Transform.Position));
    }

    public void SetPivotToBottom(float groundY) => SetPivot(PivotType.Bottom, new Vector3(Transform.Position.X, groundY, Transform.Position.Z));

    public void SetPivotToCenter() => SetPivot(PivotType.Center, Transform.Position);

    public void SetPivotToMiddle()
    {
        if (GameObject.GetComponentInChildren<Renderer>() is not { } renderer)
        {
            Log.Warning("[轴心] 物体 " + Name + " 没有找到 Renderer");
            return;
        }
        var c = renderer.Bounds.Center.Y;
        var e = renderer.Bounds.Extents.Y;
        SetPivot(PivotType.Bottom, new Vector3(Transform.Position.X, c - e, Transform.Position.Z));
        Transform.Position = new Vector3(Transform.Position.X, c, Transform.Position.Z);
        Log.Info($"[轴心] 物体 {Name} 新位置: {Transform.Position}");
    }

    private FloorRect FloorRectOrFallback(string warning)
    {
        if (FindGroundFloorCollider() is { } floor)
        {
            var b = floor.Bounds;
            return new FloorRect(b.Min.X, b.Max.X, b.Min.Z, b.Max.Z);
        }
        Log.Warning(warning);
        return FloorRect.Fallback;
    }
}
