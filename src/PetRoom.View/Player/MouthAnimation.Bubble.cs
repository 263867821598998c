using PetRoom.Engine;

namespace PetRoom.View;

// Text for the pet's speech bubble, forwarded to the bubble found near the mouth.
public sealed partial class MouthAnimation
{
    public void ShowSpeechBubbleMessage(string? messageId, string? text)
        => ResolveSpeechBubble()?.ShowOrAppendMessage(messageId, text, false);

    public void ShowSpeechBubbleMessageWaitingForAudio(string? messageId, string? text)
        => ResolveSpeechBubble()?.ShowOrAppendMessage(messageId, text, true);

    public void SyncSpeechBubbleMessageToAudio(string? messageId, string? text, float audioDuration)
        => ResolveSpeechBubble()?.SyncMessageToAudio(messageId, text, AudioSource, audioDuration);

    public void UpdateSpeechBubbleSyncDuration(float audioDuration)
        => ResolveSpeechBubble()?.UpdateSyncDuration(audioDuration);

    /// <summary>Hides the bubble after its delay.</summary>
    public void HideSpeechBubble() => ResolveSpeechBubble()?.Hide();

    /// <summary>
    /// The pet's bubble, cached once found: on this object, else below it (inactive ones included), else in its
    /// parents, else below the pet.
    /// </summary>
    private PetSpeechBubble3D? ResolveSpeechBubble()
    {
        if (IsAlive(speechBubble3D)) return speechBubble3D;
        speechBubble3D = GetComponent<PetSpeechBubble3D>()
            ?? GetComponentInChildren<PetSpeechBubble3D>(includeInactive: true)
            ?? GetComponentInParent<PetSpeechBubble3D>(includeInactive: true)
            // Before the pet, the children of the pet controller in the parents are searched once the control state
            // component exists.
            ?? GetComponentInParent<Player>(includeInactive: true)?.GetComponentInChildren<PetSpeechBubble3D>(includeInactive: true);
        if (speechBubble3D is null)
            Log.Warning("[MouthAnimation] PetSpeechBubble3D is missing on " + GameObject.Name + ".");
        return speechBubble3D;
    }
}
