/*
 * Holds the values of the controller's parameters and lets callers read and write them by name or
 * by hash. Each call goes through Find, which binds the controller if needed and turns the key
 * into an index, and then through Check, which rejects an index of the wrong type. A rejected call
 * writes nothing, or reads as 0 or false. When a layer steps, its transition conditions read the
 * same arrays by index, and a transition that fires clears the triggers it tested.
 */
namespace PetRoom.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// The three arrays run parallel to the controller's parameter list, so one index fits them
    /// all, and the parameter's type decides which slot counts. Bools and triggers share _flags.
    /// </summary>
    private int[] _ints = [];
    private float[] _floats = [];
    private bool[] _flags = [];
    private HashSet<string>? _warned;
    /// <summary>
    /// Kept apart from _warned so that a parameter and a state with the same name can each be
    /// reported once.
    /// </summary>
    private HashSet<string>? _warnedStates;

    /// <summary>
    /// Ignores the type and logs nothing, so a true result does not mean that SetInteger will
    /// accept the name.
    /// </summary>
    public bool HasParameter(string name) => EnsureBound() && _bound!.IndexOfParameter(name) >= 0;

    public bool HasParameter(int nameHash) => EnsureBound() && _bound!.IndexOfParameter(nameHash) >= 0;

    /// <summary>
    /// Types must match exactly: setting an integer on a float parameter is not converted but
    /// dropped.
    /// </summary>
    public void SetInteger(string name, int value)
    {
        var i = Find(name, AnimatorControllerParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    public void SetInteger(int nameHash, int value)
    {
        var i = Find(nameHash, AnimatorControllerParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    /// <summary>The parameter's value; 0 without a controller or such an int parameter.</summary>
    public int GetInteger(string name) => Find(name, AnimatorControllerParameterType.Int) is var i and >= 0 ? _ints[i] : 0;

    public int GetInteger(int nameHash) => Find(nameHash, AnimatorControllerParameterType.Int) is var i and >= 0 ? _ints[i] : 0;

    public void SetFloat(string name, float value)
    {
        var i = Find(name, AnimatorControllerParameterType.Float);
        if (i >= 0) _floats[i] = value;
    }

    public void SetFloat(int nameHash, float value)
    {
        var i = Find(nameHash, AnimatorControllerParameterType.Float);
        if (i >= 0) _floats[i] = value;
    }

    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float) is var i and >= 0 ? _floats[i] : 0f;

    public float GetFloat(int nameHash) => Find(nameHash, AnimatorControllerParameterType.Float) is var i and >= 0 ? _floats[i] : 0f;

    public void SetBool(string name, bool value)
    {
        var i = Find(name, AnimatorControllerParameterType.Bool);
        if (i >= 0) _flags[i] = value;
    }

    public void SetBool(int nameHash, bool value)
    {
        var i = Find(nameHash, AnimatorControllerParameterType.Bool);
        if (i >= 0) _flags[i] = value;
    }

    /// <summary>
    /// Reads false for a trigger, even one that is set; IsTriggerSet covers those.
    /// </summary>
    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool) is var i and >= 0 && _flags[i];

    public bool GetBool(int nameHash) => Find(nameHash, AnimatorControllerParameterType.Bool) is var i and >= 0 && _flags[i];

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name)
    {
        var i = Find(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _flags[i] = true;
    }

    public void SetTrigger(int nameHash)
    {
        var i = Find(nameHash, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _flags[i] = true;
    }

    public void ResetTrigger(string name)
    {
        var i = Find(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _flags[i] = false;
    }

    public void ResetTrigger(int nameHash)
    {
        var i = Find(nameHash, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _flags[i] = false;
    }

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorControllerParameterType.Trigger) is var i and >= 0 && _flags[i];

    /// <summary>
    /// Sizes the arrays to the source, or to zero length when it is null, and overwrites all
    /// earlier values with defaults.
    /// </summary>
    private void ResetParameters(AnimatorController? source)
    {
        var count = source?.Parameters.Count ?? 0;
        _ints = new int[count];
        _floats = new float[count];
        _flags = new bool[count];
        for (var i = 0; i < count; i++)
        {
            var p = source!.Parameters[i];
            // The cast drops the fraction, so a default of 2.7 starts an int at 2.
            _ints[i] = (int)p.DefaultValue;
            _floats[i] = p.DefaultValue;
            // A trigger starts unset whatever its default, so no transition fires on it before
            // SetTrigger.
            _flags[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultValue != 0f;
        }
    }

    // Without a controller every parameter call is quietly nothing: skins are often mounted before theirs is set.
    private int Find(string name, AnimatorControllerParameterType type)
    {
        // Must come before _bound is used, which can be null until binding succeeds.
        if (!EnsureBound()) return -1;
        var i = _bound!.IndexOfParameter(name);
        return Check(i, name, type);
    }

    private int Find(int nameHash, AnimatorControllerParameterType type)
    {
        if (!EnsureBound()) return -1;
        var i = _bound!.IndexOfParameter(nameHash);
        // The null name keeps a failed hash lookup silent.
        return Check(i, null, type);
    }

    private int Check(int index, string? name, AnimatorControllerParameterType type)
    {
        if (index >= 0 && _bound!.Parameters[index].Type == type) return index;
        // FirstWarning records the name as it tests it, so a name already reported as missing is
        // not reported again for a wrong type.
        if (name is not null && FirstWarning(name))
        {
            Log.Warning(index < 0
                ? $"[Animator] {Name}: no parameter \"{name}\" in controller {_bound!.Name}"
                : $"[Animator] {Name}: parameter \"{name}\" of controller {_bound!.Name} is a {TypeName(_bound.Parameters[index].Type)}, not a {TypeName(type)}");
        }
        return -1;

        static string TypeName(AnimatorControllerParameterType t) => t.ToString().ToLowerInvariant();
    }

    /// <summary>True the first time <paramref name="key"/> is met since binding: one warning per name, so a call made every frame does not flood the log.</summary>
    private bool FirstWarning(string key) => (_warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);

    /// <summary>
    /// The key carries no layer, so a name missing from two layers is logged once. Failed hash
    /// lookups share one fixed key and so log only the first hash.
    /// </summary>
    private bool FirstStateWarning(string key) => (_warnedStates ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
}
