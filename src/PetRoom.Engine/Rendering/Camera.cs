using System.Runtime.CompilerServices;

namespace PetRoom.Engine;

/// <summary>
/// A view into the scene. It looks along its transform's +z (forward) with +y up; its scale is ignored.
/// It always fills the whole screen (<see cref="Screen"/>). Projection, matrices and the conversions
/// between world, viewport and screen space are in Camera.Projection.cs.
/// </summary>
public sealed partial class Camera : Behaviour
{
    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private float _aspect;
    [SerializeField] private bool _orthographic;
    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField] private float _depth;
    [SerializeField] private int _cullingMask = LayerMask.Everything;

    /// <summary>The first enabled camera tagged "MainCamera" in the current world, or null.</summary>
    public static Camera? Main => World.Current is { } world ? MainOf(world) : null;

    /// <summary>The first enabled camera tagged "MainCamera" in <paramref name="world"/>, or null.</summary>
    public static Camera? MainOf(World world)
    {
        var all = WorldRegistry<Camera>.Of(world);
        for (var i = 0; i < all.Count; i++)
            if (all[i].CompareTag(Tags.MainCamera)) return all[i];
        return null;
    }

    /// <summary>Enabled cameras on active objects of the current world, in the order they were enabled. Index it in a for loop on per-frame paths (foreach over the interface allocates).</summary>
    public static IReadOnlyList<Camera> AllCameras => WorldRegistry<Camera>.OfCurrent();

    /// <summary>Enabled cameras on active objects of <paramref name="world"/>.</summary>
    public static IReadOnlyList<Camera> InWorld(World world) => WorldRegistry<Camera>.Of(world);

    /// <summary>Vertical field of view in degrees, for perspective projection.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not inside (0, 180).</exception>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "field of view must be inside (0, 180) degrees");
    }

    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = Positive(value);
    }

    /// <summary>Far plane distance; the projection keeps it at least a little beyond the near plane.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = Positive(value);
    }

    /// <summary>Width over height; the screen's until set, and again after <see cref="ResetAspect"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float Aspect
    {
        get => _aspect > 0f ? _aspect : (float)PixelWidth / PixelHeight;
        set => _aspect = Positive(value);
    }

    public void ResetAspect() => _aspect = 0f;

    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the view's height in metres, for orthographic projection.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = Positive(value);
    }

    /// <summary>Colour the view is cleared to before drawing.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>Draw order among cameras: lower depth draws first.</summary>
    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    // The camera fills its own world's screen, whichever world is current.
    public int PixelWidth => GameObject.World is { } world ? Screen.SizeOf(world).Width : Screen.Width;

    public int PixelHeight => GameObject.World is { } world ? Screen.SizeOf(world).Height : Screen.Height;

    protected override void OnEnable() => WorldRegistry<Camera>.Add(GameObject.World!, this);

    protected override void OnDisable() => WorldRegistry<Camera>.Remove(GameObject.World!, this);

    private static float Positive(float value, [CallerMemberName] string name = "")
        => value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number");
}
