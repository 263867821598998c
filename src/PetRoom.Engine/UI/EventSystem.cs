using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// The pointer's view of the interface: which graphics lie under a screen point (the pointer-over-UI test),
/// and clicks. In the frame's input step, right after the input snapshot, it follows the mouse (pointer id
/// -1) and each finger: a press over a button and a release over the same button click it once; hovering
/// highlights it. Only the world's current event system (the first enabled one) acts. Hits count graphics
/// that are raycast targets, on active enabled canvases, not under a group that stops raycasts; world
/// canvases are hit through the main camera. Main thread only.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The pointer id of the mouse.</summary>
    public const int MousePointerId = -1;

    private readonly Action _process;
    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasItem> _items = [];
    private readonly List<RaycastResult> _hits = [];
    private readonly Dictionary<int, Button> _pressed = [];
    private Button? _hovered;
    private World? _hookedWorld;

    public EventSystem()
    {
        _process = Process;
    }

    /// <summary>The current world's acting event system, or null when it has none.</summary>
    public static EventSystem? Current
    {
        get
        {
            var all = WorldRegistry<EventSystem>.OfCurrent();
            return all.Count > 0 ? all[0] : null;
        }
    }

    /// <summary>The acting event system of <paramref name="world"/>, or null when it has none.</summary>
    public static EventSystem? CurrentOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var all = WorldRegistry<EventSystem>.Of(world);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>True when the mouse is over a graphic that takes the pointer.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(MousePointerId);

    /// <summary>True when the pointer (-1 the mouse, else the finger with that id this frame) is over a graphic that takes the pointer.</summary>
    public bool IsPointerOverGameObject(int pointerId)
        => TryGetPointerPosition(pointerId, out var position) && IsScreenPointOverUI(position);

    /// <summary>True when a graphic that takes the pointer lies under <paramref name="screenPoint"/> (pixels, y up).</summary>
    public bool IsScreenPointOverUI(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        var over = _hits.Count > 0;
        _hits.Clear();
        return over;
    }

    /// <summary>Every graphic under <paramref name="screenPoint"/> that takes the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        if (GameObject.World is not { } world) return;
        Canvas.GetRootCanvasesInDrawOrder(world, _canvases);
        Camera? camera = null;
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            var onWorld = canvas.renderMode == CanvasRenderMode.WorldSpace;
            if (onWorld && (camera ??= Camera.MainOf(world)) is null) continue;
            canvas.CollectGraphics(_items);
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                var g = item.Graphic;
                if (!g.raycastTarget || !item.BlocksRaycasts) continue;
                UIRect.Resolve(g.Transform, out _, out var m);
                if (!UIRectUtility.ScreenToLocal(m, onWorld, screenPoint, camera, out var local) || !g.Raycast(local)) continue;
                results.Add(new RaycastResult(g, canvas, local, item.Interactable));
            }
        }
        _items.Clear();
        _canvases.Clear();
    }

    protected override void OnEnable()
    {
        _hookedWorld = GameObject.World!;
        WorldRegistry<EventSystem>.Add(_hookedWorld, this);
        _hookedWorld.AddHook(FramePhase.Input, _process);
    }

    protected override void OnDisable()
    {
        if (_hookedWorld is not null)
        {
            WorldRegistry<EventSystem>.Remove(_hookedWorld, this);
            _hookedWorld.RemoveHook(FramePhase.Input, _process);
            _hookedWorld = null;
        }
        foreach (var button in _pressed.Values) button.PointerUp();
        _pressed.Clear();
        SetHovered(null);
    }

    private void Process()
    {
        if (!ReferenceEquals(Current, this) || GameObject.World is not { } world) return;
        var input = world.Input;
        var mouse = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        var overMouse = ButtonAt(mouse);
        SetHovered(overMouse);
        if (input.GetMouseButtonDown(MouseButton.Left)) Press(MousePointerId, overMouse);
        if (input.GetMouseButtonUp(MouseButton.Left)) Release(MousePointerId, overMouse, click: true);
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.FingerId, ButtonAt(touch.Position));
                    break;
                case TouchPhase.Ended:
                    Release(touch.FingerId, ButtonAt(touch.Position), click: true);
                    break;
                case TouchPhase.Canceled:
                    Release(touch.FingerId, null, click: false);
                    break;
            }
        }
    }

    /// <summary>The button that the topmost hit belongs to, when it can be used.</summary>
    private Button? ButtonAt(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        Button? button = null;
        if (_hits.Count > 0 && _hits[0].Interactable && _hits[0].Graphic.GetComponentInParent<Button>() is { } b && b.IsInteractable) button = b;
        _hits.Clear();
        return button;
    }

    private void Press(int pointerId, Button? button)
    {
        Release(pointerId, null, click: false);
        if (button is null) return;
        _pressed[pointerId] = button;
        button.PointerDown();
    }

    private void Release(int pointerId, Button? over, bool click)
    {
        if (!_pressed.Remove(pointerId, out var pressed)) return;
        pressed.PointerUp();
        if (click && ReferenceEquals(pressed, over) && !pressed.IsDestroyed) pressed.Click();
    }

    private void SetHovered(Button? button)
    {
        if (ReferenceEquals(_hovered, button)) return;
        if (_hovered is { IsDestroyed: false } previous)
        {
            previous.IsHighlighted = false;
            previous.ApplyTint();
        }
        _hovered = button;
        if (button is null) return;
        button.IsHighlighted = true;
        button.ApplyTint();
    }

    private bool TryGetPointerPosition(int pointerId, out Vector2 position)
    {
        position = default;
        if (GameObject.World is not { } world) return false;
        var input = world.Input;
        if (pointerId == MousePointerId)
        {
            position = new Vector2(input.MousePosition.X, input.MousePosition.Y);
            return true;
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != pointerId) continue;
            position = t.Position;
            return true;
        }
        return false;
    }
}
