using PetRoom.Engine;

namespace PetRoom.View;

// The body action the host asks for with an utterance, played on the speaking pet's animator.
public sealed partial class PlaybackQueue
{
    private const string MoveParameter = "IsMove";
    private const float ActionResetSeconds = 1.6f;

    /// <summary>The "IsMove" value of an action: idle 0, angry talk 3 (think), anything else 2 (hello).</summary>
    public static int MapActionToIndex(string? action) => action switch
    {
        "idle" => 0,
        "angry_talk" => 3,
        _ => 2,
    };

    /// <summary>Sets the speaker's "IsMove" to the action and has the mouth put it back to idle shortly after.</summary>
    public void TriggerActionOnSpeaker(string? speakerId, string? speakerRole, string? action, string? roomUserId, string? visitorUserId)
    {
        var mouth = FindMouthForSpeaker(speakerId, speakerRole, roomUserId, visitorUserId);
        if (mouth?.GetComponentInParent<Animator>() is not { } animator) return;
        animator.SetInteger(MoveParameter, MapActionToIndex(action));
        mouth.Invoke(nameof(MouthAnimation.ResetActionToIdle), ActionResetSeconds);
    }
}
