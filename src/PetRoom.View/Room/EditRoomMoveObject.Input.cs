using System.Numerics;
using System.Runtime.CompilerServices;
using PetRoom.Engine;

namespace PetRoom.View;

// Selection and drag input. Every piece watches the pointer, but a press becomes a selection once per frame for
// the whole room: the first piece to see it selects whatever the press hits.
public sealed partial class EditRoomMoveObject
{
    private const float LockedScreenPadding = 20f;
    private const float ScreenPadding = 8f;

    // Shared by all editors of a world (not all worlds: tests run rooms side by side).
    private static readonly ConditionalWeakTable<World, StrongBox<int>> LastSelectionInputFrames = [];

    private StrongBox<int> LastSelectionInputFrame => LastSelectionInputFrames.GetValue(World, static _ => new StrongBox<int>(-1));

    protected override void Update()
    {
        HandleTouchInput();
        HandlePointerInput();
    }

    private void HandleTouchInput()
    {
        var input = World.Input;
        if (Room is not { IsDecorationEnabled: true } || input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        var position = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                PressBegan(position);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                PressHeld(position, "[拖拽] 触摸不在家具上，取消选中");
                if (isDragging) DragObject(position);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                PressEnded();
                break;
        }
    }

    private void HandlePointerInput()
    {
        var input = World.Input;
        if (Room is not { } room)
        {
            Log.Warning("[拖拽] RoomManager.Instance 为空");
            return;
        }
        if (!room.IsDecorationEnabled) return;
        var position = input.TouchCount > 0 ? new Vector3(input.GetTouch(0).Position, 0f) : input.MousePosition;
        if (input.GetMouseButtonDown(MouseButton.Left)) PressBegan(position);
        if (input.GetMouseButton(MouseButton.Left))
        {
            // The drag step comes from the next frame on, as the start frame only decides.
            if (!isDragging) PressHeld(position, "[拖拽] 鼠标不在家具上，取消选中");
            else DragObject(position);
        }
        if (input.GetMouseButtonUp(MouseButton.Left)) PressEnded();
    }

    /// <summary>A press starts: it may become a selection, and drags are measured from here.</summary>
    internal void PressBegan(Vector3 position)
    {
        TrySelect(position);
        dragStartScreenPos = position;
    }

    /// <summary>The press is let go: a drag in progress is dropped.</summary>
    internal void PressEnded()
    {
        if (isDragging) FinishDragWithoutFurnitureRepulsion();
        isDragging = false;
    }

    /// <summary>A held press on the selected piece: start the drag once it has travelled, or let go of the piece when the press is beside it.</summary>
    internal void PressHeld(Vector3 position, string offPieceMessage = "[拖拽] 鼠标不在家具上，取消选中")
    {
        var travel = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(dragStartScreenPos.X, dragStartScreenPos.Y));
        switch (DragStartRule.Decide(isSelected, isDragging, travel, dragThreshold, IsDragLockedFurniture(), () => IsMouseOverThisFurniture(position)))
        {
            case DragStartRule.Outcome.Locked:
                isDragging = false;
                break;
            case DragStartRule.Outcome.Start:
                lastValidDragPosition = Transform.Position;
                isDragging = true;
                Log.Info("[拖拽] 开始拖动: " + Name);
                break;
            case DragStartRule.Outcome.Deselect:
                Log.Info(offPieceMessage);
                SetSelected(false);
                Room?.SetSelectedFurnitureId(string.Empty);
                break;
        }
    }

    /// <summary>The nearest thing under the point is this piece or part of it.</summary>
    internal bool IsMouseOverThisFurniture(Vector3 screenPos)
    {
        if (MainCamera() is not { } cam) return false;
        if (!World.Physics.Raycast(cam.ScreenPointToRay(screenPos), out var hit) || hit.Collider is null) return false;
        return IsUnder(hit.Collider.Transform, Transform);
    }

    /// <summary>Turns one press into a selection; every way out keeps the current selection.</summary>
    internal void TrySelect(Vector3 screenPos)
    {
        var frames = LastSelectionInputFrame;
        if (frames.Value == World.Time.FrameCount) return;
        frames.Value = World.Time.FrameCount;
        Log.Debug($"[选择诊断] 按下: {screenPos} by {Name}");

        if (IsPointerOverUi())
        {
            Log.Info("[选择诊断] 点击被 UI 拦截");
            return;
        }
        if (!IsAlive(mainCam))
        {
            mainCam = Camera.MainOf(World);
            Log.Warning("[选择] mainCam 为空，已重新获取");
            return;
        }
        var cam = mainCam!;
        var point = new Vector2(screenPos.X, screenPos.Y);
        if (TryGetFixedTaggedFurnitureScreenHit(cam, point, out var byArea))
        {
            byArea.HandleSelection(byArea.Transform);
            return;
        }
        var ray = cam.ScreenPointToRay(screenPos);
        if (TryGetFixedTaggedFurnitureRaycastHit(ray, out var lockedHit, out var lockedPiece))
        {
            lockedPiece.HandleSelection(lockedHit);
            return;
        }
        if (!World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, DefaultRaycastLayers()) || hit.Collider is null)
        {
            Log.Info("[选择] 射线未命中任何物体，保持当前选中");
            return;
        }
        if (FindMoveComponentInParent(hit.Collider.Transform) is not { } piece)
        {
            Log.Info("[选择] 命中非家具物体: '" + hit.Collider.GameObject.Name + "'，保持当前选中");
            return;
        }
        piece.HandleSelection(hit.Collider.Transform);
    }

    /// <summary>Makes the piece under <paramref name="hitTransform"/> (or this one) the only selection and tells the room.</summary>
    public void HandleSelection(Transform? hitTransform)
    {
        var target = this;
        if (hitTransform is not null && hitTransform != Transform)
            target = (hitTransform.Parent is { } parent ? FindMoveComponentInParent(parent) : null) ?? this;
        var room = Room;
        if (room is not null)
        {
            foreach (var instance in room.GeneratedFurnitureList)
                if (instance.moveComponent is { IsDestroyed: false } other && other != this) other.SetSelected(false);
        }
        Log.Info($"[选择诊断] 最终选中: object={target.Name}, furnitureId='{target.furnitureId}', surface={target.placementSurface}, layer={target.GameObject.Layer}");
        var id = target.furnitureId;
        if (string.IsNullOrEmpty(id))
        {
            id = FurnitureIdFromName.Extract(target.Name);
            Log.Info("[选择] furnitureId 为空，从名称提取: '" + id + "'");
        }
        room?.SetSelectedFurnitureId(id);
        target.SetSelected(true);
    }

    /// <summary>The wall piece whose padded screen area holds the point, nearest centre first.</summary>
    private bool TryGetFixedTaggedFurnitureScreenHit(Camera cam, Vector2 point, out EditRoomMoveObject piece)
    {
        piece = null!;
        if (Room is not { } room) return false;
        var pick = new ScreenAreaPick<EditRoomMoveObject>();
        foreach (var instance in room.GeneratedFurnitureList)
        {
            if (instance.gameObject is not { IsDestroyed: false } go || !RoomManager.IsWallMountedFurniture(instance)) continue;
            var editor = instance.moveComponent is { IsDestroyed: false } cached ? cached : instance.moveComponent = go.GetComponent<EditRoomMoveObject>();
            if (editor is null) continue;
            if (editor.placementSurface != FurniturePlacementSurface.Wall) editor.SetPlacementSurface(FurniturePlacementSurface.Wall);
            if (!editor.TryGetSelectableScreenRect(cam, out var rect, out var depth))
            {
                Log.Warning("[选择诊断] 墙面家具无法计算屏幕区域: id=" + editor.furnitureId + ", object=" + go.Name);
                continue;
            }
            pick.Offer(editor, rect, depth, point);
        }
        Log.Debug($"[选择诊断] 墙面家具检查 {pick.Examined} 个, 选中: {pick.Best?.Name ?? "none"}");
        if (pick.Best is null) return false;
        piece = pick.Best;
        return true;
    }

    /// <summary>The nearest hit along the ray that belongs to a wall piece which may not move (triggers included).</summary>
    private bool TryGetFixedTaggedFurnitureRaycastHit(Ray ray, out Transform hitTransform, out EditRoomMoveObject piece)
    {
        hitTransform = null!;
        piece = null!;
        foreach (var hit in World.Physics.RaycastAll(ray, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.Collide))
        {
            // Sorted nearest first: the first locked piece is the nearest.
            if (hit.Collider is null || FindMoveComponentInParent(hit.Collider.Transform) is not { } editor || !editor.IsDragLockedFurniture()) continue;
            hitTransform = hit.Collider.Transform;
            piece = editor;
            return true;
        }
        return false;
    }

    /// <summary>The screen area a tap may hit: the piece's bounds projected and padded (more for pieces that may not move).</summary>
    internal bool TryGetSelectableScreenRect(Camera cam, out Rect rect, out float centerDepth)
    {
        rect = default;
        centerDepth = 0f;
        if (!TryGetSelectableBounds(out var bounds)) return false;
        centerDepth = cam.WorldToScreenPoint(bounds.Center).Z;
        if (centerDepth <= 0f) return false;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var any = false;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var screen = cam.WorldToScreenPoint(corner);
            if (screen.Z <= 0f) continue;
            any = true;
            min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
            max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
        }
        if (!any) return false;
        var pad = IsDragLockedFurniture() ? LockedScreenPadding : ScreenPadding;
        rect = new Rect(min.X - pad, min.Y - pad, max.X - min.X + (2 * pad), max.Y - min.Y + (2 * pad));
        return rect.width > 0f && rect.height > 0f;
    }

    /// <summary>All renderers (active or not), else all enabled colliders, of the piece.</summary>
    private bool TryGetSelectableBounds(out Bounds bounds)
    {
        bounds = default;
        var found = false;
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            Grow(ref bounds, ref found, renderer.Bounds);
        if (found) return true;
        foreach (var collider in GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
            if (collider.Enabled) Grow(ref bounds, ref found, collider.Bounds);
        return found;
    }

    private static void Grow(ref Bounds bounds, ref bool found, Bounds more)
    {
        if (found) bounds.Encapsulate(more);
        else bounds = more;
        found = true;
    }

    private bool IsPointerOverUi()
    {
        if (EventSystem.CurrentOf(World) is not { } events) return false;
        return World.Input.TouchCount > 0 ? events.IsPointerOverGameObject(World.Input.GetTouch(0).FingerId) : events.IsPointerOverGameObject();
    }

    private int DefaultRaycastLayers()
    {
        var ignore = World.Layers.NameToLayer("Ignore Raycast");
        return ignore >= 0 ? ~(1 << ignore) : LayerMask.Everything;
    }

    private static EditRoomMoveObject? FindMoveComponentInParent(Transform? from)
    {
        for (var t = from; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<EditRoomMoveObject>() is { } editor) return editor;
        return null;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }
}
