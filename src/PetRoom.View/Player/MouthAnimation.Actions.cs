using PetRoom.Engine;

namespace PetRoom.View;

// The greeting body action played now and then while the pet talks, and its reset to idle.
public sealed partial class MouthAnimation
{
    /// <summary>Sets the pet's "IsMove" back to 0 (idle); scheduled by name.</summary>
    public void ResetActionToIdle() => ResetToIdle();

    /// <summary>Sets the pet's "IsMove" back to 0 (idle); scheduled by name after a greeting.</summary>
    public void ResetToIdle() => FindAnimator()?.SetInteger(IsMoveParameter, 0);

    /// <summary>Greets at a change of vowel, once the earliest time for the next greeting has come.</summary>
    private void TryPlayGreeting()
    {
        var now = World.Time.GameTime;
        if (!GreetingSchedule.IsDue(playActionOnSpeak, isSpeaking, now, _nextActionTime)) return;
        PlayHelloAction();
        _nextActionTime = GreetingSchedule.NextTime(now, minActionInterval, maxActionInterval, RandomX.Value);
    }

    private void PlayHelloAction()
    {
        var animator = FindAnimator();
        if (animator is null)
        {
            Log.Warning("[MouthAnimation] Animator missing.");
            return;
        }
        animator.SetInteger(IsMoveParameter, actionIndex);
        lastActionTime = World.Time.GameTime;
        CancelInvoke(nameof(ResetToIdle));
        Invoke(nameof(ResetToIdle), actionDuration);
    }

    /// <summary>
    /// The pet's animator, looked up on every use so it follows a skin switch: the first in this object's parents
    /// (itself included), else the first sibling (itself included) that has one, else the parent's.
    /// </summary>
    private Animator? FindAnimator()
    {
        if (GetComponentInParent<Animator>() is { } inParents) return inParents;
        var parent = Transform.Parent;
        if (parent is null) return null;
        foreach (var child in parent.Children)
            if (child.GameObject.GetComponent<Animator>() is { } sibling) return sibling;
        return parent.GameObject.GetComponent<Animator>();
    }
}
