namespace PetRoom.Engine;

/// <summary>One state machine of a controller. Later layers override earlier ones by their weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly Dictionary<string, AnimatorState> _byName;
    private readonly Dictionary<int, AnimatorState> _byHash;

    internal AnimatorControllerLayer(string name, float weight, AnimatorState[] states, AnimatorState defaultState,
        AnimatorStateTransition[] anyStateTransitions)
    {
        Name = name;
        Weight = weight;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyStateTransitions;
        _byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        _byHash = [];
        foreach (var s in states)
        {
            _byName[s.Name] = s;
            _byName[s.FullPath] = s;
            _byHash[s.ShortNameHash] = s;
            _byHash[s.FullPathHash] = s;
        }
    }

    public string Name { get; }

    /// <summary>Default weight of the layer (the first layer always counts fully).</summary>
    public float Weight { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public AnimatorState DefaultState { get; }

    /// <summary>Transitions checked before the current state's own, whatever state is playing.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions { get; }

    internal AnimatorStateTransition[] AnyStateArray => (AnimatorStateTransition[])AnyStateTransitions;

    /// <summary>A state by short name ("Idle") or full path ("Base Layer.Idle").</summary>
    public AnimatorState? FindState(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A state by the hash of its short name or full path.</summary>
    public AnimatorState? FindState(int hash) => _byHash.GetValueOrDefault(hash);
}
