using PetRoom.Engine;

namespace PetRoom.View;

// Message keys, the queries the playback side asks by key, tombstones, invalidation and release.
public sealed partial class AudioChunkBuffer
{
    // Streams are removed while walked; the copy is reused so the per-frame sweep allocates nothing.
    private readonly List<RoomAiAudioStream> _streamsCopy = [];

    /// <summary>"roomUserId|visitorUserId|epoch|playOrder|messageId|speakerId"; a null text counts as empty.</summary>
    public static string BuildMessageKey(string? roomUserId, string? visitorUserId, int epoch, int playOrder, string? messageId, string? speakerId)
        => MessageKey.Build(roomUserId, visitorUserId, epoch, playOrder, messageId, speakerId);

    /// <summary>The epoch field (the third) of a message key; false when the key has fewer fields or it is not a number.</summary>
    public static bool TryGetEpochFromKey(string? key, out int epoch) => MessageKey.TryGetEpoch(key, out epoch);

    public bool IsInvalid(string key, int epoch)
    {
        if (tombstones.IsBelowFloor(epoch)) return true;
        if (key is null) return false;
        if (tombstones.HasTombstone(key)) return true;
        return streams.TryGetValue(key, out var stream) && stream.Pcm.Snapshot().Invalid;
    }

    public bool IsInvalid(string key) => IsInvalid(key, TryGetEpochFromKey(key, out var epoch) ? epoch : int.MinValue);

    /// <summary>The tombstone's reason, else "invalid_stream".</summary>
    public string GetInvalidReason(string key) => tombstones.ReasonOf(key);

    public bool HasStream(string key) => TryGetStream(key, out _);

    public bool IsPlayable(string key) => TryGetStream(key, out var stream) && stream.Playable && !stream.Pcm.Snapshot().Invalid;

    public bool IsDrained(string key) => TryGetStream(key, out var stream) && stream.Pcm.Snapshot().DataDrained;

    public bool IsFinalReceived(string key) => TryGetStream(key, out var stream) && stream.Pcm.Snapshot().FinalReceived;

    public bool TryGetSnapshot(string key, out RoomAiPcmSnapshot snapshot)
    {
        if (TryGetStream(key, out var stream))
        {
            snapshot = stream.Pcm.Snapshot();
            return true;
        }
        snapshot = default;
        return false;
    }

    public AudioClip? GetStreamingClip(string key) => TryGetStream(key, out var stream) ? stream.StreamingClip : null;

    public int GetSampleRate(string key) => TryGetStream(key, out var stream) ? stream.SampleRate : 0;

    public float GetLastChunkTime(string key) => TryGetStream(key, out var stream) ? stream.LastChunkAtRealtime : -1f;

    public int GetBufferedMilliseconds(string key)
        => TryGetStream(key, out var stream) ? PcmTime.ToMilliseconds(stream.Pcm.Snapshot().BufferedSamples, stream.SampleRate) : 0;

    public int GetUnderrunMilliseconds(string key)
        => TryGetStream(key, out var stream) ? PcmTime.ToMilliseconds(stream.Pcm.Snapshot().UnderrunSamples, stream.SampleRate) : 0;

    public string GetAudioText(string key) => TryGetStream(key, out var stream) ? stream.AudioText : string.Empty;

    public long GetReceivedSamples(string key) => TryGetStream(key, out var stream) ? stream.Pcm.Snapshot().ReceivedSamples : 0;

    public long GetLastValidOutputFrameExclusive(string key)
        => TryGetStream(key, out var stream) ? stream.Pcm.Snapshot().LastValidOutputFrameExclusive : -1;

    public int GetUnderrunCount(string key) => TryGetStream(key, out var stream) ? stream.Pcm.Snapshot().UnderrunCount : 0;

    public void InvalidateKey(string key, string? reason) => MarkInvalid(key, string.IsNullOrEmpty(reason) ? KeyLedger.DefaultReason : reason);

    /// <summary>
    /// Cancels every stream up to <paramref name="epoch"/> (int.MaxValue: all of them) and stops accepting older
    /// epochs. New keys of that epoch itself are still accepted: a later play order of the turn starts afresh.
    /// </summary>
    public void InvalidateThroughEpoch(int epoch, string? reason)
    {
        if (epoch == InterruptEpoch.All)
        {
            foreach (var stream in streams.Values) tombstones.RaiseFloor(stream.Epoch);
            foreach (var key in streams.Keys) MarkInvalid(key, reason);
            return;
        }
        tombstones.RaiseFloor(epoch);
        foreach (var (key, stream) in streams)
            if (stream.Epoch <= epoch) MarkInvalid(key, reason);
        tombstones.PruneBefore(tombstones.MinimumAcceptedEpoch);
    }

    /// <summary>The playback side is done with a key: tombstone it (keeping a recorded reason) and drop its stream.</summary>
    public void ReleaseStream(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        AddTombstone(key, "released");
        if (streams.TryGetValue(key, out var stream)) RemoveStreamState(stream);
    }

    /// <summary>Drops every stream of an epoch older than <paramref name="epoch"/> and stops accepting such epochs.</summary>
    public void ReleaseStreamsBeforeEpoch(int epoch)
    {
        tombstones.RaiseFloor(epoch);
        foreach (var stream in StreamsCopy())
        {
            if (stream.Epoch >= epoch) continue;
            AddTombstone(stream.Key, "epoch_changed");
            RemoveStreamState(stream);
        }
        tombstones.PruneBefore(epoch);
    }

    /// <summary>Cancels every stream of one AI message.</summary>
    public void ClearBuffer(string messageId)
    {
        foreach (var (key, stream) in streams)
            if (string.Equals(stream.MessageId, messageId ?? string.Empty, StringComparison.Ordinal)) MarkInvalid(key, "message_cleared");
    }

    /// <summary>Forgets everything: streams, clips, tombstones and the accepted-epoch floor.</summary>
    public void ClearAllBuffers()
    {
        foreach (var stream in streams.Values)
        {
            stream.Pcm.Invalidate();
            DestroyClip(stream);
        }
        streams.Clear();
        tombstones.Clear();
    }

    /// <summary>Tombstones the key and invalidates its queue; the stream itself stays until the sweep releases it.</summary>
    private void MarkInvalid(string key, string? reason)
    {
        if (key is null) return;
        AddTombstone(key, reason);
        if (!streams.TryGetValue(key, out var stream)) return;
        stream.Pcm.Invalidate();
        if (stream.InvalidAtRealtime <= 0f) stream.InvalidAtRealtime = Time.RealtimeSinceStartup;
    }

    // The first reason given wins.
    private void AddTombstone(string key, string? reason) => tombstones.AddTombstone(key, reason);

    private void RemoveStreamState(RoomAiAudioStream stream)
    {
        stream.Pcm.Invalidate();
        DestroyClip(stream);
        streams.Remove(stream.Key);
    }

    private static void DestroyClip(RoomAiAudioStream stream)
    {
        if (stream.StreamingClip is null) return;
        Destroy(stream.StreamingClip);
        stream.StreamingClip = null;
    }

    private bool TryGetStream(string? key, out RoomAiAudioStream stream)
    {
        if (key is not null && streams.TryGetValue(key, out var found))
        {
            stream = found;
            return true;
        }
        stream = null!;
        return false;
    }

    private List<RoomAiAudioStream> StreamsCopy()
    {
        _streamsCopy.Clear();
        _streamsCopy.AddRange(streams.Values);
        return _streamsCopy;
    }

    internal bool HasTombstone(string key) => tombstones.HasTombstone(key);
}
