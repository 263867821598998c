namespace PetRoom.Engine;

public sealed partial class Animator
{
    /// <summary>The state playing on <paramref name="layer"/> (during a fade, the one faded from).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
        => Layer(layer) is { } l ? new AnimatorStateInfo(l.Current.State, l.Current.Time) : default;

    /// <summary>The state being faded to; the default value outside a fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
        => Layer(layer) is { InTransition: true } l ? new AnimatorStateInfo(l.Next.State, l.Next.Time) : default;

    public bool IsInTransition(int layer) => Layer(layer)?.InTransition ?? false;

    /// <summary>Whether <paramref name="layer"/> has a state whose short name or full path hashes to <paramref name="stateHash"/>.</summary>
    public bool HasState(int layer, int stateHash) => Layer(layer)?.Layer.FindState(stateHash) is not null;

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    /// <summary>How much a layer after the first overrides those before it (0..1); the first always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (Layer(layer) is { } l) l.Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : l.Weight;
    }

    /// <summary>Index of the layer of that name, or −1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (!EnsureBound()) return -1;
        for (var i = 0; i < _layers.Length; i++)
            if (_layers[i].Layer.Name == layerName) return i;
        return -1;
    }

    /// <summary>
    /// Jumps to a state at once, ending any fade; <paramref name="stateName"/> is a short name ("Idle") or full path
    /// ("Base Layer.Idle"). An unknown name logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (FindState(stateName, layer) is not { } found) return;
        Jump(found.Layer, found.State, normalizedTime);
    }

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        if (FindState(stateHash, layer) is not { } found) return;
        Jump(found.Layer, found.State, normalizedTime);
    }

    /// <summary>
    /// Fades from what the layer shows to a state over <paramref name="durationSeconds"/> of animator time, the
    /// destination starting at <paramref name="normalizedTimeOffset"/>. During a fade, the state with the larger
    /// share is faded from. An unknown name logs a warning and changes nothing.
    /// </summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (FindState(stateName, layer) is not { } found) return;
        Fade(found.Layer, found.State, durationSeconds, normalizedTimeOffset * found.State.ClipLength);
    }

    public void CrossFade(int stateHash, float durationSeconds, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (FindState(stateHash, layer) is not { } found) return;
        Fade(found.Layer, found.State, durationSeconds, normalizedTimeOffset * found.State.ClipLength);
    }

    /// <summary>As <see cref="CrossFade(string, float, int, float)"/>, with the destination's start given in seconds of its clip.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedDurationSeconds, int layer = 0, float fixedTimeOffset = 0f)
    {
        if (FindState(stateName, layer) is not { } found) return;
        Fade(found.Layer, found.State, fixedDurationSeconds, fixedTimeOffset);
    }

    public void CrossFadeInFixedTime(int stateHash, float fixedDurationSeconds, int layer = 0, float fixedTimeOffset = 0f)
    {
        if (FindState(stateHash, layer) is not { } found) return;
        Fade(found.Layer, found.State, fixedDurationSeconds, fixedTimeOffset);
    }

    private (AnimatorLayerRuntime Layer, AnimatorState State)? FindState(string name, int layer)
    {
        if (Layer(layer) is not { } l) return null;
        if (l.Layer.FindState(name) is { } s) return (l, s);
        if (FirstStateWarning(name)) Log.Warning($"[Animator] {Name}: no state \"{name}\" in layer {l.Layer.Name} of controller {_bound!.Name}");
        return null;
    }

    private (AnimatorLayerRuntime Layer, AnimatorState State)? FindState(int hash, int layer)
    {
        if (Layer(layer) is not { } l) return null;
        if (l.Layer.FindState(hash) is { } s) return (l, s);
        if (FirstStateWarning("\0hash")) Log.Warning($"[Animator] {Name}: no state with hash {hash} in layer {l.Layer.Name} of controller {_bound!.Name}");
        return null;
    }

    private void Jump(AnimatorLayerRuntime layer, AnimatorState state, float normalizedTime)
    {
        layer.InTransition = false;
        layer.Current = Cursor(state, (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * state.ClipLength);
    }

    private void Fade(AnimatorLayerRuntime layer, AnimatorState state, float seconds, float clipTimeOffset)
    {
        if (!float.IsFinite(clipTimeOffset)) clipTimeOffset = 0f;
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            layer.InTransition = false;
            layer.Current = Cursor(state, clipTimeOffset);
            return;
        }
        if (layer.InTransition && layer.FadeWeight >= 0.5f) layer.Current = layer.Next;
        layer.Next = Cursor(state, clipTimeOffset);
        layer.InTransition = true;
        layer.FadeElapsed = 0f;
        layer.FadeDuration = seconds;
    }

    /// <summary>One frame of a layer: fire a transition if one holds (outside a fade), then advance both states and the fade.</summary>
    private void StepLayer(AnimatorLayerRuntime layer, float dt)
    {
        if (!layer.InTransition && FindTransition(layer) is { } t)
        {
            ConsumeTriggers(t);
            Fade(layer, t.Destination, t.Duration, t.Offset * t.Destination.ClipLength);
        }
        Advance(ref layer.Current, dt);
        if (!layer.InTransition) return;
        Advance(ref layer.Next, dt);
        layer.FadeElapsed += MathF.Abs(dt);
        if (layer.FadeElapsed < layer.FadeDuration) return;
        layer.Current = layer.Next;
        layer.InTransition = false;
    }

    private static void Advance(ref AnimatorLayerRuntime.StateCursor cursor, float dt)
    {
        cursor.PreviousTime = cursor.Time;
        cursor.Time += (double)dt * cursor.State.Speed;
    }

    private AnimatorStateTransition? FindTransition(AnimatorLayerRuntime layer)
    {
        var current = layer.Current;
        foreach (var t in layer.Layer.AnyStateArray)
        {
            if (!t.CanTransitionToSelf && t.Destination == current.State) continue;
            if (Holds(t, current)) return t;
        }
        foreach (var t in current.State.TransitionList)
            if (Holds(t, current)) return t;
        return null;
    }

    private bool Holds(AnimatorStateTransition t, in AnimatorLayerRuntime.StateCursor source)
    {
        if (t.HasExitTime && !ExitTimeReached(source, t.ExitTime)) return false;
        foreach (var c in t.ConditionArray)
            if (!Holds(c)) return false;
        return true;
    }

    /// <summary>
    /// A non-looping state meets its exit time from then on; a looping one only in the step that crossed it
    /// (exit time e is met at e, e + 1, e + 2… passes), so a late condition waits for the next pass.
    /// </summary>
    private static bool ExitTimeReached(in AnimatorLayerRuntime.StateCursor source, float exitTime)
    {
        var now = source.Normalized;
        if (!source.State.Loop) return now >= exitTime;
        var before = source.PreviousNormalized;
        if (now <= before || now < exitTime) return false;
        // The first mark e + k (k ≥ 0) after the previous time.
        var k = before < exitTime ? 0d : Math.Floor(before - exitTime) + 1d;
        return exitTime + k <= now;
    }

    private bool Holds(in AnimatorCondition c)
    {
        var i = c.ParameterIndex;
        return c.Mode switch
        {
            AnimatorConditionMode.If => _flags[i],
            AnimatorConditionMode.IfNot => !_flags[i],
            AnimatorConditionMode.Equals => _ints[i] == c.Threshold,
            AnimatorConditionMode.NotEqual => _ints[i] != c.Threshold,
            AnimatorConditionMode.Greater => Number(i) > c.Threshold,
            AnimatorConditionMode.Less => Number(i) < c.Threshold,
            _ => false,
        };
    }

    private float Number(int index) => _bound!.Parameters[index].Type == AnimatorControllerParameterType.Int ? _ints[index] : _floats[index];

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var c in t.ConditionArray)
            if (c.Mode == AnimatorConditionMode.If && _bound!.Parameters[c.ParameterIndex].Type == AnimatorControllerParameterType.Trigger)
                _flags[c.ParameterIndex] = false;
    }
}
