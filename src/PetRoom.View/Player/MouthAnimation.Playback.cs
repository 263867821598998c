using PetRoom.Engine;

namespace PetRoom.View;

// Starting and stopping speech on the pet's audio source, and the movement lock held while the pet speaks.
public sealed partial class MouthAnimation
{
    /// <summary>Plays <paramref name="clip"/> from its start, not looping, and starts speaking. <paramref name="audioText"/> is not used.</summary>
    public void PlayStreamingClip(AudioClip? clip, string? audioText)
    {
        _ = audioText;
        ReleaseRuntimeOwnedClip();
        var source = AudioSource;
        if (source is null)
        {
            FailStart("[MouthAnimation] PlayStreamingClip audioSource is null.");
            return;
        }
        // A destroyed clip reads as none on the source, so it could never start.
        if (clip is null || clip.IsDestroyed)
        {
            FailStart("[MouthAnimation] PlayStreamingClip clip is null.");
            return;
        }
        if (clip.Samples <= 0 || clip.Frequency <= 0)
        {
            FailStart(string.Format("[MouthAnimation] PlayStreamingClip invalid clip={0}, samples={1}, frequency={2}", clip.Name, clip.Samples, clip.Frequency));
            return;
        }

        if (source.IsPlaying) source.Stop();
        source.Clip = clip;
        source.Loop = false;
        source.TimeSamples = 0;
        source.Play();
        BeginSpeaking();
    }

    /// <summary>Stops speaking now: audio off, mouth closed, bubble hidden after its delay, movement given back.</summary>
    public void StopStreamingPlayback()
    {
        AudioSource?.Stop();
        ReleaseRuntimeOwnedClip();
        CloseMouth();
        isSpeaking = false;
        HideSpeechBubble();
        ReleaseMovementLock();
    }

    /// <summary>Plays the preset <see cref="audioClip"/> from its start and starts speaking.</summary>
    public void PlayAudio()
    {
        var source = AudioSource;
        if (source is null)
        {
            FailStart("[MouthAnimation] PlayAudio audioSource is null.");
            return;
        }
        if (audioClip is null || audioClip.IsDestroyed)
        {
            FailStart("[MouthAnimation] PlayAudio audioClip is null.");
            return;
        }
        source.Stop();
        source.Clip = audioClip;
        source.TimeSamples = 0;
        source.Play();
        BeginSpeaking();
    }

    public void StopAudio()
    {
        AudioSource?.Stop();
        CloseMouth();
        isSpeaking = false;
        ReleaseMovementLock();
    }

    /// <summary>Speech ends by itself once the source has stopped, after the start's grace period.</summary>
    private void UpdateEndOfSpeech()
    {
        if (!isSpeaking || AudioSource is not { } source || source.IsPlaying) return;
        if (MouthGate.InStartGrace(World.Time.GameTime - _playStartTime)) return;
        CloseMouth();
        isSpeaking = false;
        ReleaseMovementLock();
    }

    private void BeginSpeaking()
    {
        var now = World.Time.GameTime;
        isSpeaking = true;
        _playGeneration++;
        _playStartTime = now;
        _nextActionTime = GreetingSchedule.NextTime(now, minActionInterval, maxActionInterval, RandomX.Value);
        LockMovementForSpeech();
    }

    /// <summary>A start that cannot play ends speaking at once, so the pet is never left frozen.</summary>
    private void FailStart(string error)
    {
        Log.Error(error);
        isSpeaking = false;
        ReleaseMovementLock();
    }

    private void LockMovementForSpeech() => ResolveSpeechFacing()?.BeginSpeech();

    // Releasing never adds the facing component: without one there is no lock to give back.
    private void ReleaseMovementLock()
    {
        var facing = IsAlive(petSpeechFacing) ? petSpeechFacing : GetComponentInParent<PetSpeechFacing>(includeInactive: true);
        facing?.EndSpeech();
    }

    /// <summary>The pet's facing lock: the one in the parents, else one added to the pet's root object.</summary>
    private PetSpeechFacing? ResolveSpeechFacing()
    {
        if (IsAlive(petSpeechFacing)) return petSpeechFacing;
        petSpeechFacing = GetComponentInParent<PetSpeechFacing>(includeInactive: true);
        var owner = IsAlive(playerController) ? playerController!.GameObject : Transform.Root.GameObject;
        petSpeechFacing ??= owner.AddComponent<PetSpeechFacing>();
        return petSpeechFacing;
    }

    private void ReleaseRuntimeOwnedClip()
    {
        var clip = _runtimeOwnedClip;
        if (clip is null) return;
        _runtimeOwnedClip = null;
        if (AudioSource is { } source && ReferenceEquals(source.Clip, clip)) source.Clip = null;
        Destroy(clip);
    }
}
