namespace PetRoom.Engine;

/// <summary>
/// Plays one clip on an animator's object with no state machine, for poses a behaviour times itself (sitting
/// down, a seated loop played back and forth). While it is valid it writes the animator's pose instead of the
/// animator (whose state machine keeps running underneath); <see cref="Destroy"/> hands the pose back. Playing,
/// it advances on the game clock by <see cref="Speed"/> each frame and writes the pose; stopped, it holds its
/// time and pose. Time is not wrapped: a looping clip shows it wrapped, another clip holds its ends.
/// </summary>
public sealed class AnimationGraphPlayer
{
    private readonly PoseBinding _pose;
    private readonly BoundClip _clip;
    private readonly AnimationSystem? _system;
    private bool _destroyed;

    /// <summary>Binds <paramref name="clip"/> below the animator's object and takes over its pose; call <see cref="Play"/> to start.</summary>
    public AnimationGraphPlayer(string name, Animator animator, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(clip);
        if (animator.IsDestroyed) throw new ArgumentException("the animator is destroyed", nameof(animator));
        Name = name;
        Animator = animator;
        Clip = clip;
        _pose = PoseBinding.Create(animator.Transform, [clip], $"{animator.Name} ({name})", out var bound);
        _clip = bound[0];
        if (animator.Override is { } previous && previous != this) previous.Release();
        animator.Override = this;
        if (animator.GameObject.World is { } world)
        {
            _system = AnimationSystem.Of(world);
            _system.Add(this);
        }
    }

    public string Name { get; }

    public Animator Animator { get; }

    public AnimationClip Clip { get; }

    /// <summary>False once destroyed, replaced by another player on the same animator, or when the animator is gone.</summary>
    public bool IsValid => !_destroyed && !Animator.IsDestroyed && Animator.Override == this;

    public bool IsPlaying { get; private set; }

    /// <summary>Playback rate while playing; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip (not wrapped).</summary>
    public double Time { get; private set; }

    public double GetTime() => Time;

    /// <exception cref="ArgumentOutOfRangeException">The time is not finite.</exception>
    public void SetTime(double seconds)
        => Time = double.IsFinite(seconds) ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip time must be finite");

    /// <summary>Advances with the game clock from the next frame on.</summary>
    public void Play()
    {
        if (IsValid) IsPlaying = true;
    }

    /// <summary>Stops advancing; the pose stays as last written.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Writes the pose at <see cref="Time"/> now.</summary>
    public void Evaluate()
    {
        if (!IsValid) return;
        _pose.ResetToRest();
        _pose.BeginLayer();
        _pose.Accumulate(_clip, Clip.WrapTime((float)Time), 1f);
        _pose.Write();
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/> × <see cref="Speed"/>, then writes the pose.</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (!IsValid) return;
        Time += (double)deltaSeconds * Speed;
        Evaluate();
    }

    /// <summary>Ends the player; the animator writes its own pose again from its next step.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        Release();
        if (Animator.Override == this) Animator.Override = null;
    }

    internal void Tick(float dt)
    {
        if (!IsValid)
        {
            Release();
            return;
        }
        if (IsPlaying && Animator.IsActiveAndEnabled) Evaluate(dt);
    }

    private void Release()
    {
        _destroyed = true;
        IsPlaying = false;
        _system?.Remove(this);
    }
}
