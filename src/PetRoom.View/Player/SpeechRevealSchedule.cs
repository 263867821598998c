namespace PetRoom.View;

/// <summary>
/// How much of a speech text shows: typewriter style at a fixed speed, or in step with audio so that the text is
/// complete when the audio ends. A text that extends the shown one continues its reveal; any other restarts it.
/// Shown characters are never taken back while the audio plays.
/// </summary>
public sealed class SpeechRevealSchedule
{
    private const float MinimumSyncDuration = 0.3f;
    private const float SyncDurationExtensionMargin = 0.05f;
    private const float SyncSpanEpsilon = 0.0001f;

    private float synchronizedStartTime;
    private float synchronizedDuration;
    private float syncRevealAnchorChars;
    private float syncRevealAnchorAudioTime;

    /// <summary>The text being revealed.</summary>
    public string TargetText { get; private set; } = string.Empty;

    /// <summary>Characters revealed, fractional.</summary>
    public float VisibleCharacters { get; private set; }

    /// <summary>Whole characters revealed.</summary>
    public int VisibleCount => (int)MathF.Floor(VisibleCharacters);

    /// <summary>Held at what shows until a synchronised reveal starts.</summary>
    public bool IsWaitingForAudio { get; private set; }

    public bool IsSynchronized { get; private set; }

    /// <summary>Makes <paramref name="text"/> the target; a text that does not extend the current one starts over. The first character shows at once.</summary>
    public void SetTarget(string? text)
    {
        text ??= string.Empty;
        if (!text.StartsWith(TargetText, StringComparison.Ordinal)) VisibleCharacters = 0f;
        TargetText = text;
        VisibleCharacters = MathF.Min(VisibleCharacters, text.Length);
        if (VisibleCharacters < 1f && text.Length > 0) VisibleCharacters = 1f;
    }

    /// <summary>One frame of the plain reveal: <paramref name="charactersPerSecond"/> × <paramref name="deltaTime"/> more, up to the end. False when all shows already.</summary>
    public bool AdvancePlain(float charactersPerSecond, float deltaTime)
    {
        var length = TargetText.Length;
        if (VisibleCharacters >= length) return false;
        VisibleCharacters = MathF.Min(length, VisibleCharacters + (charactersPerSecond * deltaTime));
        return true;
    }

    /// <summary>Holds the reveal for audio unless a synchronised one already runs.</summary>
    public void WaitForAudio()
    {
        if (!IsSynchronized) IsWaitingForAudio = true;
    }

    /// <summary>Starts revealing the target in step with audio of <paramref name="audioDuration"/> seconds (at least 0.3), from what shows now (at least one character).</summary>
    public void BeginSync(float now, float audioDuration)
    {
        synchronizedStartTime = now;
        syncRevealAnchorAudioTime = 0f;
        syncRevealAnchorChars = MathF.Max(1f, VisibleCharacters);
        synchronizedDuration = MathF.Max(MinimumSyncDuration, audioDuration);
        IsWaitingForAudio = false;
        IsSynchronized = true;
    }

    /// <summary>Seconds of audio heard: <paramref name="playbackTime"/> while it is above 0, else the game clock since the start (never below 0).</summary>
    public float Elapsed(float? playbackTime, float now)
        => playbackTime is { } played && played > 0f ? played : MathF.Max(0f, now - synchronizedStartTime);

    /// <summary>A new audio length for the running synchronised reveal: it goes on from what shows at <paramref name="elapsed"/> to the new end.</summary>
    public void UpdateSyncDuration(float elapsed, float audioDuration)
    {
        if (!IsSynchronized) return;
        syncRevealAnchorChars = MathF.Max(VisibleCharacters, 1f);
        syncRevealAnchorAudioTime = elapsed;
        synchronizedDuration = MathF.Max(audioDuration, syncRevealAnchorAudioTime + SyncDurationExtensionMargin);
    }

    /// <summary>The synchronised reveal at <paramref name="elapsed"/> seconds of audio; it only ever grows.</summary>
    public void UpdateSync(float elapsed)
    {
        var length = TargetText.Length;
        if (length == 0) return;
        var progress = 1f;
        var span = synchronizedDuration - syncRevealAnchorAudioTime;
        if (span > SyncSpanEpsilon) progress = Math.Clamp((elapsed - syncRevealAnchorAudioTime) / span, 0f, 1f);
        var goal = Math.Clamp(syncRevealAnchorChars + ((length - syncRevealAnchorChars) * progress), 1f, length);
        if (goal > VisibleCharacters) VisibleCharacters = goal;
    }

    /// <summary>Drops the waiting and the synchronisation with both anchors.</summary>
    public void ResetSync()
    {
        IsWaitingForAudio = false;
        IsSynchronized = false;
        synchronizedStartTime = 0f;
        synchronizedDuration = 0f;
        syncRevealAnchorChars = 0f;
        syncRevealAnchorAudioTime = 0f;
    }

    /// <summary>No text, nothing revealed, no synchronisation.</summary>
    public void Clear()
    {
        TargetText = string.Empty;
        VisibleCharacters = 0f;
        ResetSync();
    }
}
