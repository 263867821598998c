namespace PetRoom.Engine;

/// <summary>A node of a layer's state machine: one clip played at a speed, with a tag and its ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = [];

    internal AnimatorState(string layerName, string name, string tag, AnimationClip? clip, float speed, bool loop)
    {
        Name = name;
        FullPath = layerName + "." + name;
        Tag = tag;
        Clip = clip;
        Speed = speed;
        Loop = loop;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(FullPath);
        TagHash = Animator.StringToHash(tag);
    }

    public string Name { get; }

    /// <summary>Layer name, a dot, the state name: "Base Layer.Idle".</summary>
    public string FullPath { get; }

    public string Tag { get; }

    /// <summary>The clip played; null for a state that only waits (it then lasts one second).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback rate of the clip in this state.</summary>
    public float Speed { get; }

    public bool Loop { get; }

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    public int TagHash { get; }

    /// <summary>Seconds of clip time one pass takes (one second when there is no clip or it is empty).</summary>
    public float ClipLength => Clip is { Length: > 0f } c ? c.Length : 1f;

    /// <summary>Seconds one pass takes at this state's speed.</summary>
    public float Length => Speed == 0f ? ClipLength : ClipLength / MathF.Abs(Speed);

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    internal List<AnimatorStateTransition> TransitionList => _transitions;
}
