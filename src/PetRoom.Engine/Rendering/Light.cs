using System.Numerics;
using System.Runtime.CompilerServices;

namespace PetRoom.Engine;

/// <summary>
/// A light. Directional and spot lights shine along the transform's forward (+z); point and spot lights
/// fade out at <see cref="Range"/>. Enabled lights on active objects are listed per world in
/// <see cref="All"/> without allocation, for the renderer.
/// </summary>
public sealed class Light : Behaviour
{
    [SerializeField] private LightType _type = LightType.Point;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private float _intensity = 1f;
    [SerializeField] private float _range = 10f;
    [SerializeField] private float _spotAngle = 30f;
    [SerializeField] private LightShadows _shadows;

    /// <summary>Enabled lights on active objects of the current world, in the order they were enabled. Index it in a for loop on per-frame paths (foreach over the interface allocates).</summary>
    public static IReadOnlyList<Light> All => WorldRegistry<Light>.OfCurrent();

    public static IReadOnlyList<Light> InWorld(World world) => WorldRegistry<Light>.Of(world);

    public LightType Type
    {
        get => _type;
        set => _type = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <exception cref="ArgumentOutOfRangeException">Negative or not a number.</exception>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = NotNegative(value);
    }

    /// <summary>Reach in metres of point and spot lights.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not a number.</exception>
    public float Range
    {
        get => _range;
        set => _range = NotNegative(value);
    }

    /// <summary>Full cone angle in degrees of a spot light.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not inside (0, 180].</exception>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = value is > 0f and <= 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "spot angle must be inside (0, 180] degrees");
    }

    public LightShadows Shadows
    {
        get => _shadows;
        set => _shadows = value;
    }

    /// <summary>The direction the light travels (the transform's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => WorldRegistry<Light>.Add(GameObject.World!, this);

    protected override void OnDisable() => WorldRegistry<Light>.Remove(GameObject.World!, this);

    private static float NotNegative(float value, [CallerMemberName] string name = "")
        => value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or more");
}
