namespace PetRoom.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and the objects below it. Each frame, after every
/// behaviour's Update (so a parameter set in Update shows in the same frame), each layer first checks its
/// transitions (those from any state, then the current state's, in file order; the first that holds fires
/// and consumes its triggers), then advances by the game clock's frame time × <see cref="Speed"/> × the state's
/// speed, then the pose is written: every value any of the controller's clips animates starts from its value at
/// binding time and each layer blends its clips over it (a fade weighs both states by its progress). A fade
/// runs to its end; transitions are checked again once it has. Paths are resolved once, when the controller is
/// bound (first use, a swap, or <see cref="Rebind"/>). Nothing allocates per frame.
/// </summary>
public sealed partial class Animator : Behaviour
{
    [SerializeField] private AnimatorController? controller;
    [SerializeField] private float speed = 1f;

    private AnimatorController? _bound;
    private PoseBinding? _pose;
    private Dictionary<AnimationClip, BoundClip> _clips = [];
    private AnimatorLayerRuntime[] _layers = [];
    private AnimationSystem? _system;

    /// <summary>The controller played. Assigning a different one (or null) restores the bound pose and starts the new one at its default states.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value) && ReferenceEquals(_bound, value)) return;
            controller = value;
            Bind();
        }
    }

    public bool HasController => controller is not null;

    /// <summary>Playback rate of every layer; 0 pauses, negative plays backwards.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite.</exception>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "an animator speed must be finite");
    }

    /// <summary>Number of layers of the controller (0 without one).</summary>
    public int LayerCount => EnsureBound() ? _layers.Length : 0;

    /// <summary>The graph player writing this animator's pose instead of it, if any.</summary>
    internal AnimationGraphPlayer? Override { get; set; }

    /// <summary>Stable hash of a parameter or state name (FNV-1a over the UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ c) * 16777619u;
        }
        return unchecked((int)h);
    }

    /// <summary>
    /// Re-resolves the clips' paths from the current hierarchy and starts over: the old pose is restored first,
    /// the values there now become the rest pose, parameters return to their defaults and every layer to its
    /// default state.
    /// </summary>
    public void Rebind() => Bind();

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds × <see cref="Speed"/> and writes the pose. The engine calls it each frame.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureBound()) return;
        var dt = deltaTime * speed;
        foreach (var layer in _layers) StepLayer(layer, dt);
        if (Override is { IsValid: true }) return;
        WritePose();
    }

    internal override void OnAttachedInternal()
    {
        if (_system is not null || GameObject.World is not { } world) return;
        _system = AnimationSystem.Of(world);
        _system.Add(this);
    }

    internal override void OnRemovedInternal()
    {
        _system?.Remove(this);
        _system = null;
    }

    /// <summary>Builds the runtime for <see cref="controller"/> unless it already is; false without a controller.</summary>
    private bool EnsureBound()
    {
        if (!ReferenceEquals(_bound, controller)) Bind();
        return _bound is not null;
    }

    private void Bind()
    {
        _pose?.WriteRest();
        _pose = null;
        _clips = [];
        _layers = [];
        _warned?.Clear();
        _warnedStates?.Clear();
        _bound = controller;
        if (controller is null)
        {
            ResetParameters(null);
            return;
        }
        _pose = PoseBinding.Create(Transform, controller.Clips, Name, out var bound);
        foreach (var b in bound) _clips[b.Clip] = b;
        _layers = new AnimatorLayerRuntime[controller.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new AnimatorLayerRuntime(controller.Layers[i]);
            _layers[i].Current = Cursor(controller.Layers[i].DefaultState, 0);
        }
        ResetParameters(controller);
    }

    private AnimatorLayerRuntime.StateCursor Cursor(AnimatorState state, double clipTime) => new()
    {
        State = state,
        Clip = state.Clip is { } c ? _clips.GetValueOrDefault(c) : null,
        Time = clipTime,
        PreviousTime = clipTime,
    };

    private void WritePose()
    {
        var pose = _pose!;
        pose.ResetToRest();
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            var weight = i == 0 ? 1f : layer.Weight;
            if (weight <= 0f) continue;
            pose.BeginLayer();
            var fade = layer.FadeWeight;
            if (layer.Current.Clip is { } current) pose.Accumulate(current, layer.Current.ClipTime, (1f - fade) * weight);
            if (layer.InTransition && layer.Next.Clip is { } next) pose.Accumulate(next, layer.Next.ClipTime, fade * weight);
        }
        pose.Write();
    }

    /// <summary>The layer, or null (and a warning once) when there is no controller or no such layer.</summary>
    private AnimatorLayerRuntime? Layer(int layer)
    {
        if (!EnsureBound()) return null;
        if ((uint)layer < (uint)_layers.Length) return _layers[layer];
        if (FirstStateWarning("\0layer")) Log.Warning($"[Animator] {Name}: no layer {layer} in controller {_bound!.Name}");
        return null;
    }
}
