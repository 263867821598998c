using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Simple selection without the room manager: press on a piece that carries a <see cref="FurnitureItem"/> to hold it,
/// drag to slide it over the ground at <see cref="dragHeight"/>, release to let go; a press on nothing while holding
/// cycles the held piece's material.
/// </summary>
public sealed class FurnitureManager : SingletonBehaviour<FurnitureManager>
{
    /// <summary>Layers hit when picking.</summary>
    public LayerMask furnitureLayer = LayerMask.Everything;

    /// <summary>World height, in metres, at which a held piece slides.</summary>
    public float dragHeight = 1f;

    /// <summary>Camera for picking; the main camera when unset.</summary>
    public Camera? targetCamera;

    private FurnitureItem? currentFurniture;
    private bool isDragging;
    private Camera? mainCam;

    public FurnitureItem? CurrentFurniture => currentFurniture;

    public bool IsDragging => isDragging;

    protected override void OnEnable() => mainCam = targetCamera ?? Camera.MainOf(World);

    protected override void Update() => HandleInput();

    /// <summary>The first touch, then the left mouse button.</summary>
    public void HandleInput()
    {
        var input = World.Input;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    TrySelect(touch.Position);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (isDragging) DragObject(touch.Position);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    ReleaseObject();
                    break;
            }
        }
        var mouse = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        if (input.GetMouseButtonDown(MouseButton.Left)) TrySelect(mouse);
        else if (input.GetMouseButton(MouseButton.Left) && isDragging) DragObject(mouse);
        if (input.GetMouseButtonUp(MouseButton.Left)) ReleaseObject();
    }

    public void TrySelect(Vector2 screenPos)
    {
        if (IsPointerOverUI() || PickingCamera() is not { } cam) return;
        if (World.Physics.Raycast(cam.ScreenPointToRay(screenPos), out var hit, float.PositiveInfinity, furnitureLayer)
            && ItemOf(hit.Collider!.GameObject) is { } item)
        {
            currentFurniture = item;
            isDragging = true;
            item.OnSelect();
            Log.Info("[家具] 开始拖拽: " + item.Name);
            return;
        }
        if (hit.Collider is null) currentFurniture?.ChangeMaterial();
    }

    public void DragObject(Vector2 screenPos)
    {
        if (currentFurniture is null || PickingCamera() is not { } cam) return;
        if (!World.Physics.Raycast(cam.ScreenPointToRay(screenPos), out var hit)) return;
        var target = hit.Collider!.GameObject;
        if (!target.CompareTag(RoomTags.Ground) && ItemOf(target) is not null) return;
        currentFurniture.Transform.Position = new Vector3(hit.Point.X, dragHeight, hit.Point.Z);
    }

    public void ReleaseObject()
    {
        isDragging = false;
        currentFurniture?.OnDeselect();
        currentFurniture = null;
    }

    public bool IsPointerOverUI() => EventSystem.CurrentOf(World)?.IsPointerOverGameObject() ?? false;

    private Camera? PickingCamera() => mainCam ??= targetCamera ?? Camera.MainOf(World);

    private static FurnitureItem? ItemOf(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<FurnitureItem>() is { } item) return item;
        return null;
    }
}
