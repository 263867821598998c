namespace PetRoom.Engine;

/// <summary>
/// A snapshot of what a layer plays: the state's names, tag, length and how far it has got. The default value
/// (no controller, or no next state outside a transition) matches no name or tag and is all zero.
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, double clipTime)
    {
        _state = state;
        var passes = clipTime / state.ClipLength;
        // Looping states report the fraction of the current pass; others keep growing past 1 once finished.
        NormalizedTime = (float)(state.Loop ? passes - Math.Floor(passes) : passes);
    }

    /// <summary>Passes played: 0..1 within each pass of a looping state; past 1 once a non-looping state has ended.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at the state's speed.</summary>
    public float Length => _state?.Length ?? 0f;

    public bool Loop => _state?.Loop ?? false;

    /// <summary>The state's own speed (the animator's <see cref="Animator.Speed"/> scales it further).</summary>
    public float Speed => _state?.Speed ?? 0f;

    public int FullPathHash => _state?.FullPathHash ?? 0;

    public int ShortNameHash => _state?.ShortNameHash ?? 0;

    public int TagHash => _state?.TagHash ?? 0;

    /// <summary>Whether the state is called <paramref name="name"/>, given as full path ("Base Layer.Idle") or short name ("Idle").</summary>
    public bool IsName(string name) => _state is not null && (name == _state.FullPath || name == _state.Name);

    public bool IsTag(string tag) => _state is not null && tag == _state.Tag;

    public override string ToString() => _state is null ? "(none)" : $"{_state.FullPath} @ {NormalizedTime:0.###}";
}
