namespace PetRoom.Engine;

/// <summary>
/// Parameters and layered state machines that an <see cref="Animator"/> runs; one controller asset is shared by
/// every animator using it. Asset file (".json"; clips are asset paths, loaded through the same database):
/// <code>
/// {
///   "parameters": [ { "name": "IsMove", "type": "int", "default": 0 }, { "name": "Hop", "type": "trigger" } ],
///   "layers": [ {
///     "name": "Base Layer", "defaultState": "Idle",
///     "states": [
///       { "name": "Idle",  "clip": "Pets/Animation/Idle", "loop": true },
///       { "name": "Hello", "clip": "Pets/Animation/Hello", "tag": "Action", "speed": 1 }
///     ],
///     "transitions": [
///       { "from": "Any State", "to": "Hello", "duration": 0.1,
///         "conditions": [ { "parameter": "IsMove", "mode": "Equals", "threshold": 2 } ] },
///       { "from": "Hello", "to": "Idle", "hasExitTime": true, "exitTime": 0.95, "duration": 0.15 }
///     ]
///   } ]
/// }
/// </code>
/// Parameter types: int, float, bool, trigger ("default" a number, or true/false for bools). Layer: "name",
/// "weight" (default 1), "defaultState" (default the first state). State: "name", "clip", "tag" (default ""),
/// "speed" (default 1), "loop" (default the clip's). Transition: "from" (a state or "Any State"), "to",
/// "conditions" (modes Equals, NotEqual, Greater, Less for int; Greater, Less for float; If, IfNot for bool and
/// trigger, which take no threshold), "hasExitTime" with "exitTime" (normalised, default 1), "duration" (seconds,
/// default 0), "offset" (normalised start of the destination, default 0) and, from any state,
/// "canTransitionToSelf" (default false). A transition needs conditions or an exit time.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    private readonly Dictionary<string, int> _parameterByName;
    private readonly Dictionary<int, int> _parameterByHash;

    internal AnimatorController(string name, AnimatorControllerParameter[] parameters, AnimatorControllerLayer[] layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        _parameterByName = new Dictionary<string, int>(StringComparer.Ordinal);
        _parameterByHash = [];
        for (var i = 0; i < parameters.Length; i++)
        {
            _parameterByName[parameters[i].Name] = i;
            _parameterByHash.TryAdd(parameters[i].NameHash, i);
        }
        var clips = new List<AnimationClip>();
        foreach (var layer in layers)
            foreach (var state in layer.States)
                if (state.Clip is { } c && !clips.Contains(c)) clips.Add(c);
        Clips = clips;
    }

    public override string Name { get; set; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters { get; }

    public IReadOnlyList<AnimatorControllerLayer> Layers { get; }

    /// <summary>Every distinct clip the states play.</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }

    internal override World? OwnerWorld => null;

    internal override void DestroyNow() => IsDestroyed = true;

    /// <summary>Index of the parameter of that name, or −1.</summary>
    public int IndexOfParameter(string name) => _parameterByName.GetValueOrDefault(name, -1);

    /// <summary>Index of the parameter whose name hashes to <paramref name="hash"/>, or −1.</summary>
    public int IndexOfParameter(int hash) => _parameterByHash.GetValueOrDefault(hash, -1);

    /// <summary>Reads the asset file format above; clips come from <paramref name="loadClip"/> by path.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid controller; the message says where.</exception>
    public static AnimatorController FromJson(string json, string name, Func<string, AnimationClip?> loadClip)
        => AnimatorControllerReader.Read(json, name, loadClip);
}
