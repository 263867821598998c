using System.Globalization;
using PetRoom.Engine;

namespace PetRoom.View;

// Bounded memory: finished streams the playback queue never prepared are let go after a while, and all streams
// together hold at most a fixed amount of audio. A stream let go this way keeps no tombstone, so a prepare that
// still comes for it waits for audio like any other and is cancelled and reported by the playback queue's timeout.
public sealed partial class AudioChunkBuffer
{
    // Samples held by live streams: recounted by every sweep, raised by every append in between.
    private long _bufferedBytes;
    private bool _refusingOverCap;
    private readonly List<RoomAiAudioStream> _byFinalTime = [];

    internal long BufferedAudioBytes => _bufferedBytes;

    /// <summary>Memory all streams' samples may take together; smaller in tests.</summary>
    internal long BufferedAudioCap { get; set; } = AudioRetention.MaxBufferedAudioBytes;

    private static bool IsHeld(string key)
        => PlaybackQueue.Instance is { } playback && (playback.IsKeyPrepared(key) || playback.CurrentPlaying?.key == key);

    /// <summary>Lets a finished, unheld stream go: its state is removed, no tombstone is kept.</summary>
    private void Reclaim(RoomAiAudioStream stream, in RoomAiPcmSnapshot snapshot)
    {
        _bufferedBytes -= AudioRetention.BytesOf(snapshot.BufferedSamples);
        RemoveStreamState(stream);
    }

    /// <summary>
    /// Makes room for <paramref name="bytes"/> more: finished streams nothing holds go first, oldest first; false when
    /// even then it does not fit (the caller refuses the chunk).
    /// </summary>
    private bool MakeRoomFor(RoomAiAudioStream incoming, long bytes)
    {
        if (AudioRetention.Fits(_bufferedBytes, bytes, BufferedAudioCap)) return true;
        _byFinalTime.Clear();
        foreach (var stream in streams.Values)
        {
            if (stream == incoming || stream.FinalAtRealtime <= 0f || IsHeld(stream.Key)) continue;
            _byFinalTime.Add(stream);
        }
        _byFinalTime.Sort(static (a, b) => a.FinalAtRealtime.CompareTo(b.FinalAtRealtime));
        var reclaimed = 0;
        foreach (var stream in _byFinalTime)
        {
            if (AudioRetention.Fits(_bufferedBytes, bytes, BufferedAudioCap)) break;
            var snapshot = stream.Pcm.Snapshot();
            if (snapshot.Invalid) continue;
            Reclaim(stream, snapshot);
            reclaimed++;
        }
        _byFinalTime.Clear();
        if (reclaimed > 0)
            Log.Info(string.Format(CultureInfo.InvariantCulture, LogTag + "buffered audio at its cap: let go of {0} finished streams never prepared", reclaimed));
        return AudioRetention.Fits(_bufferedBytes, bytes, BufferedAudioCap);
    }

    /// <summary>The warning for a chunk refused over the cap, once until the audio held falls below it again.</summary>
    private void ReportOverCap(string key, long bytes)
    {
        var line = string.Format(CultureInfo.InvariantCulture,
            LogTag + "buffered audio cap {0} bytes reached: stream cancelled key={1} reason=pcm_too_large bytes={2}", BufferedAudioCap, key, bytes);
        if (_refusingOverCap)
        {
            Log.Debug(line);
            return;
        }
        _refusingOverCap = true;
        Log.Warning(line + " (further ones until it falls below the cap are logged at debug level)");
    }

    /// <summary>Called by the sweep with the recount: the next refusal over the cap is told again once below it.</summary>
    private void Recount(long bufferedBytes)
    {
        _bufferedBytes = bufferedBytes;
        if (_refusingOverCap && bufferedBytes < BufferedAudioCap / 2) _refusingOverCap = false;
    }
}
