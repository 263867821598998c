using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Orbits the camera about the floor's centre by a horizontal drag (right mouse button, or one finger past a small
/// threshold), at most a fixed angle either way from where it started, and zooms by field of view (wheel, pinch).
/// Pitch and height never change. Orbiting waits while decorating and for drags that begin on the interface;
/// zooming does not. The maths is in OrbitYaw, HorizontalFacing, FieldOfViewZoom, TouchOrbitGesture and
/// PortraitFraming.
/// </summary>
public sealed class CameraController : Behaviour
{
    private const float NoCameraFieldOfView = 60f;

    public float zoomSpeed = 5f;
    public float touchZoomSpeed = 0.05f;
    public float minFieldOfView = 29.6f;
    public float maxFieldOfView = 70f;
    public float touchRotateSpeed = 0.15f;
    public float mouseRotateSpeed = 0.15f;
    public float minYawOffset = -60f;
    public float maxYawOffset = 60f;
    public float touchDragThreshold = 8f;
    public Camera? targetCamera;
    public GameObject? rotationPivotObject;

    private readonly TouchOrbitGesture _touchOrbit = new();
    private float currentYawOffset;
    private Vector2 lastMousePosition;
    private bool isRightMouseRotating;
    private Vector3? cachedRotationPivot;
    // The user's zoom, for a landscape window; a portrait window draws it wider (PortraitFraming).
    private float? _fieldOfView;

    /// <summary>Degrees orbited from the start position.</summary>
    public float CurrentYawOffset => currentYawOffset;

    public bool IsRightMouseRotating => isRightMouseRotating;

    public bool IsSingleTouchRotating => _touchOrbit.IsRotating;

    public Vector2 TouchStartPosition => _touchOrbit.StartPosition;

    /// <summary>
    /// The zoom as a landscape field of view, degrees. Without a camera the main camera is looked up again; with none
    /// reading gives 60 and writing does nothing. The camera draws it widened on a portrait window.
    /// </summary>
    public float FieldOfView
    {
        get => ResolveCamera() is { } cam ? _fieldOfView ??= cam.FieldOfView : NoCameraFieldOfView;
        set
        {
            if (ResolveCamera() is not { } cam) return;
            _fieldOfView = value;
            ApplyFieldOfView(cam);
        }
    }

    /// <summary>The orbit centre, found on first use and kept for the component's life.</summary>
    public Vector3 RotationPivot
    {
        get
        {
            if (cachedRotationPivot is { } cached) return cached;
            rotationPivotObject ??= OrbitCentre.Find(World);
            var centre = rotationPivotObject is { IsDestroyed: false } pivot ? pivot.Transform.Position : Vector3.Zero;
            cachedRotationPivot = centre;
            Log.Debug($"[Camera] Orbit centre {RoomManager.FormatVector(centre)} ({rotationPivotObject?.Name ?? "world origin"})");
            return centre;
        }
    }

    protected override void Start()
    {
        targetCamera ??= GetComponent<Camera>() ?? Camera.MainOf(World);
        _ = RotationPivot;
        FaceCentre();
        if (targetCamera is { } cam) ApplyFieldOfView(cam);
    }

    protected override void Update()
    {
        var input = World.Input;
        var decorating = World.GetSingleton<RoomManager>() is { IsDecorationEnabled: true };
        HandleWheel(input);
        HandleMouseOrbit(input, decorating);
        HandleTouches(input, decorating);
        // Every frame: the window may have turned portrait without any zoom.
        if (ResolveCamera() is { } cam) ApplyFieldOfView(cam);
    }

    private void HandleWheel(InputState input)
    {
        var wheel = input.MouseScrollDelta.Y;
        if (wheel == 0f) return;
        FieldOfView = FieldOfViewZoom.Wheel(FieldOfView, wheel, zoomSpeed, minFieldOfView, maxFieldOfView);
    }

    private void HandleMouseOrbit(InputState input, bool decorating)
    {
        var pointer = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        if (input.GetMouseButtonUp(MouseButton.Right) || decorating) isRightMouseRotating = false;
        if (!decorating && input.GetMouseButtonDown(MouseButton.Right))
        {
            isRightMouseRotating = EventSystem.CurrentOf(World) is not { } events || !events.IsPointerOverGameObject();
            lastMousePosition = pointer;
        }
        if (!isRightMouseRotating || !input.GetMouseButton(MouseButton.Right)) return;
        var dx = pointer.X - lastMousePosition.X;
        lastMousePosition = pointer;
        if (dx != 0f) ApplyYaw(dx * mouseRotateSpeed);
    }

    private void HandleTouches(InputState input, bool decorating)
    {
        if (input.TouchCount == 1)
        {
            var touch = input.GetTouch(0);
            if (decorating) return;
            var overInterface = EventSystem.CurrentOf(World) is { } events && events.IsPointerOverGameObject(touch.FingerId);
            _touchOrbit.Threshold = touchDragThreshold;
            var dx = _touchOrbit.Feed(touch, overInterface);
            if (dx != 0f) ApplyYaw(dx * touchRotateSpeed);
            return;
        }
        _touchOrbit.Clear();
        if (input.TouchCount == 2)
            FieldOfView = FieldOfViewZoom.Pinch(FieldOfView, input.GetTouch(0), input.GetTouch(1), touchZoomSpeed, minFieldOfView, maxFieldOfView);
    }

    private void ApplyYaw(float degrees)
    {
        if (!OrbitYaw.TryStep(currentYawOffset, degrees, minYawOffset, maxYawOffset, out var next)) return;
        Rig.RotateAround(RotationPivot, Vector3.UnitY, next - currentYawOffset);
        currentYawOffset = next;
        FaceCentre();
    }

    private void FaceCentre()
    {
        var rig = Rig;
        if (HorizontalFacing.TryFace(rig.Position, rig.Rotation, RotationPivot, out var rotation)) rig.Rotation = rotation;
    }

    // The camera driven: its own object's, or the main camera's elsewhere.
    private Transform Rig => ResolveCamera() is { } cam ? cam.Transform : Transform;

    private void ApplyFieldOfView(Camera cam)
    {
        var fov = _fieldOfView ??= cam.FieldOfView;
        var drawn = PortraitFraming.VerticalFieldOfView(fov, cam.Aspect, minFieldOfView, maxFieldOfView);
        if (drawn is > 0f and < 180f && drawn != cam.FieldOfView) cam.FieldOfView = drawn;
    }

    private Camera? ResolveCamera()
    {
        if (targetCamera is { IsDestroyed: false } cam) return cam;
        targetCamera = OwnerWorldOrNull() is { } world ? Camera.MainOf(world) : null;
        return targetCamera;
    }

    private World? OwnerWorldOrNull() => IsDestroyed ? null : GameObject.World;
}
