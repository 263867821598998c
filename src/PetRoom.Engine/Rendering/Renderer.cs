using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Something drawn: its materials, draw settings and world bounds. <see cref="Materials"/> hands out this
/// renderer's own copies (made on first read) so edits stay on this object; <see cref="SharedMaterials"/>
/// are the assigned ones, shared with whoever else uses them. Array getters return the arrays themselves.
/// Scene files give materials as "sharedMaterials" (the field), never through the owning setters.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private bool _enabled = true;
    [SerializeField] private Material[] _sharedMaterials = [];
    [SerializeField] private int _lightProbeUsage = 1;
    [SerializeField] private ShadowCastingMode _shadowCastingMode = ShadowCastingMode.On;
    [SerializeField] private bool _receiveShadows = true;
    [SerializeField] private int _sortingOrder;
    private bool[] _owned = [];
    private World? _registeredIn;

    /// <summary>Renderers attached in <paramref name="world"/>, enabled or not; draw those with <see cref="IsActiveAndEnabled"/>. Index it in a for loop (foreach over the interface allocates).</summary>
    public static IReadOnlyList<Renderer> InWorld(World world) => Drawn(world);

    // Each world's renderers in the order they joined; a room's hundreds of pieces leave it in constant time each.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, SlotRegistry<Renderer>> DrawLists = new();

    private static SlotRegistry<Renderer> Drawn(World world)
        => DrawLists.GetValue(world, static _ => new SlotRegistry<Renderer>(static r => r._drawSlot, static (r, slot) => r._drawSlot = slot));

    private int _drawSlot = -1;

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Enabled, alive and on an active object: to be drawn.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The assigned materials. Assign whole arrays; replacing an entry in place is not tracked.</summary>
    /// <exception cref="ArgumentException">An entry is null.</exception>
    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = Checked(value);
            _owned = new bool[_sharedMaterials.Length];
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones on first read. Assigned arrays are taken as its own.</summary>
    /// <exception cref="ArgumentException">An assigned entry is null.</exception>
    public Material[] Materials
    {
        get
        {
            if (_owned.Length != _sharedMaterials.Length) _owned = new bool[_sharedMaterials.Length];
            for (var i = 0; i < _sharedMaterials.Length; i++)
            {
                if (_owned[i]) continue;
                // Scene files set the field directly, so a missing asset can leave a null slot.
                if (_sharedMaterials[i] is { } m) _sharedMaterials[i] = new Material(m) { Name = m.Name + " (Instance)" };
                _owned[i] = true;
            }
            return _sharedMaterials;
        }
        set
        {
            _sharedMaterials = Checked(value);
            _owned = new bool[_sharedMaterials.Length];
            Array.Fill(_owned, true);
        }
    }

    /// <summary>The first shared material, or null when there is none; setting it replaces only the first slot.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (value is null) SharedMaterials = [];
            else SetFirst(value, owned: false);
        }
    }

    /// <summary>The first of <see cref="Materials"/>; a renderer without any gets its default one (lit white for meshes).</summary>
    public Material Material
    {
        get
        {
            if (_sharedMaterials.Length == 0) SetFirst(CreateDefaultMaterial(), owned: true);
            return Materials[0];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetFirst(value, owned: true);
        }
    }

    /// <summary>Light probe mode as stored by scene files (0 off, 1 blend probes, other values kept as given).</summary>
    public int LightProbeUsage
    {
        get => _lightProbeUsage;
        set => _lightProbeUsage = value;
    }

    public ShadowCastingMode ShadowCastingMode
    {
        get => _shadowCastingMode;
        set => _shadowCastingMode = value;
    }

    public bool ReceiveShadows
    {
        get => _receiveShadows;
        set => _receiveShadows = value;
    }

    /// <summary>Order among transparent draws of the same queue: higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Bounds of what is drawn in the object's local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>World axis-aligned box around <see cref="LocalBounds"/> carried by the object's transform.</summary>
    public Bounds Bounds => TransformBounds(LocalBounds, Transform.LocalToWorldMatrix);

    /// <summary>The world box around a local box under a row-vector transform matrix.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new Bounds(center, extents * 2f);
    }

    /// <summary>What the renderer draws with when it has no material.</summary>
    internal virtual Material CreateDefaultMaterial() => new(Shader.Lit) { Name = "Default" };

    internal override void OnAttachedInternal()
    {
        if (_registeredIn is not null || GameObject.World is not { } world) return;
        _registeredIn = world;
        Drawn(world).Add(this);
    }

    internal override void OnRemovedInternal()
    {
        if (_registeredIn is null) return;
        Drawn(_registeredIn).Remove(this);
        _registeredIn = null;
    }

    private void SetFirst(Material value, bool owned)
    {
        if (_sharedMaterials.Length == 0) _sharedMaterials = [value];
        else _sharedMaterials[0] = value;
        if (_owned.Length != _sharedMaterials.Length) Array.Resize(ref _owned, _sharedMaterials.Length);
        _owned[0] = owned;
    }

    private static Material[] Checked(Material[]? value)
    {
        if (value is null) return [];
        foreach (var m in value)
            if (m is null) throw new ArgumentException("a material slot is null", nameof(value));
        return (Material[])value.Clone();
    }
}
