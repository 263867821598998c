using PetRoom.Engine;

namespace PetRoom.View;

// The typewriter reveal: at a fixed speed, or in step with an audio source's playback position.
public sealed partial class PetSpeechBubble3D
{
    private const float MinimumSyncDuration = 0.3f;
    private const float SyncDurationExtensionMargin = 0.05f;
    private const float SyncSpanEpsilon = 0.0001f;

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
        synchronizedStartTime = Time.GameTime;
        syncRevealAnchorAudioTime = 0f;
        syncRevealAnchorChars = MathF.Max(1f, visibleCharacterFloat);
        synchronizedDuration = MathF.Max(MinimumSyncDuration, audioDuration);
        waitingForAudioSync = false;
        useAudioSynchronizedReveal = true;
        UpdateAudioSynchronizedReveal();
    }

    /// <summary>Changes the length of the running synchronised reveal; it goes on from what is shown to the new end.</summary>
    public void UpdateSyncDuration(float audioDuration)
    {
        if (!useAudioSynchronizedReveal) return;
        syncRevealAnchorChars = MathF.Max(visibleCharacterFloat, 1f);
        syncRevealAnchorAudioTime = SynchronizedElapsed();
        synchronizedDuration = MathF.Max(audioDuration, syncRevealAnchorAudioTime + SyncDurationExtensionMargin);
    }

    /// <summary>Makes <paramref name="text"/> the text to reveal; a text that does not extend the current one starts over.</summary>
    private void SetTargetText(string? text)
    {
        text ??= string.Empty;
        if (!text.StartsWith(targetText, StringComparison.Ordinal)) visibleCharacterFloat = 0f;
        targetText = text;
        visibleCharacterFloat = MathF.Min(visibleCharacterFloat, text.Length);
        // The first character shows at once.
        if (visibleCharacterFloat < 1f && text.Length > 0) visibleCharacterFloat = 1f;
        RefreshVisibleText(force: true);
    }

    private void AdvancePlainReveal(float deltaTime)
    {
        var length = targetText.Length;
        if (visibleCharacterFloat >= length) return;
        visibleCharacterFloat = MathF.Min(length, visibleCharacterFloat + (charactersPerSecond * deltaTime));
        RefreshVisibleText(force: false);
    }

    /// <summary>Seconds of the synchronised audio heard: the source's position while it reports one, else the game clock since the start.</summary>
    private float SynchronizedElapsed()
    {
        var source = synchronizedAudioSource;
        if (IsAlive(source) && source!.Clip is not null)
        {
            var played = source.Time;
            if (played > 0f) return played;
        }
        return MathF.Max(0f, Time.GameTime - synchronizedStartTime);
    }

    private void UpdateAudioSynchronizedReveal()
    {
        var length = targetText.Length;
        if (length == 0) return;
        var progress = 1f;
        var span = synchronizedDuration - syncRevealAnchorAudioTime;
        if (span > SyncSpanEpsilon) progress = Math.Clamp((SynchronizedElapsed() - syncRevealAnchorAudioTime) / span, 0f, 1f);
        var goal = Math.Clamp(syncRevealAnchorChars + ((length - syncRevealAnchorChars) * progress), 1f, length);
        // Never take back characters already shown.
        if (goal > visibleCharacterFloat) visibleCharacterFloat = goal;
        RefreshVisibleText(force: false);
    }

    private void ResetSyncState()
    {
        waitingForAudioSync = false;
        useAudioSynchronizedReveal = false;
        synchronizedAudioSource = null;
        synchronizedStartTime = 0f;
        synchronizedDuration = 0f;
        syncRevealAnchorChars = 0f;
        syncRevealAnchorAudioTime = 0f;
    }
}
