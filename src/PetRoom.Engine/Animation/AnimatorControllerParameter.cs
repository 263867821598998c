namespace PetRoom.Engine;

/// <summary>A named value of a controller that transitions test; each animator holds its own copy, starting at the default.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimatorControllerParameterType Type { get; }

    /// <summary>The starting value: the number for floats and ints, 1 or 0 for bools (triggers start clear).</summary>
    public float DefaultValue { get; }
}
