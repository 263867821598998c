using PetRoom.Engine;

namespace PetRoom.View;

// The typewriter reveal, as SpeechRevealSchedule times it: at a fixed speed, or in step with an audio source's
// playback position.
public sealed partial class PetSpeechBubble3D
{
    /// <summary>
    /// Reveals the message's text so that it is complete when <paramref name="source"/> has played
    /// <paramref name="audioDuration"/> seconds (the game clock stands in while the source reports no position).
    /// </summary>
    public void SyncMessageToAudio(string? messageId, string? content, AudioSource? source, float audioDuration)
    {
        var text = string.IsNullOrEmpty(messageId) ? AudioChunkBuffer.NormalizeText(content) : RememberMessageText(messageId, content);
        if (text.Length == 0) return;
        SetSpeaking(true);
        SetTargetText(text);
        synchronizedAudioSource = source;
        reveal.BeginSync(World.Time.GameTime, audioDuration);
        UpdateAudioSynchronizedReveal();
    }

    /// <summary>Changes the length of the running synchronised reveal; it goes on from what is shown to the new end.</summary>
    public void UpdateSyncDuration(float audioDuration)
    {
        if (reveal.IsSynchronized) reveal.UpdateSyncDuration(SynchronizedElapsed(), audioDuration);
    }

    /// <summary>Makes <paramref name="text"/> the text to reveal; a text that does not extend the current one starts over.</summary>
    private void SetTargetText(string? text)
    {
        reveal.SetTarget(text);
        RefreshVisibleText(force: true);
    }

    /// <summary>Seconds of the synchronised audio heard: the source's position while it reports one, else the game clock since the start.</summary>
    private float SynchronizedElapsed()
    {
        var source = synchronizedAudioSource;
        float? played = IsAlive(source) && source!.Clip is not null ? source.Time : null;
        return reveal.Elapsed(played, World.Time.GameTime);
    }

    private void UpdateAudioSynchronizedReveal()
    {
        if (reveal.TargetText.Length == 0) return;
        reveal.UpdateSync(SynchronizedElapsed());
        RefreshVisibleText(force: false);
    }

    private void ResetSyncState()
    {
        reveal.ResetSync();
        synchronizedAudioSource = null;
    }
}
