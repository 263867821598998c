using System.Globalization;
using PetRoom.Engine;

namespace PetRoom.View;

// Each frame on the real-time clock: release cancelled streams after their grace, cancel streams that ran dry too
// long or stopped receiving chunks before their final one, let go of finished streams never prepared, and recount
// the audio held.
public sealed partial class AudioChunkBuffer
{
    private void SweepStreams()
    {
        if (streams.Count == 0)
        {
            Recount(0);
            return;
        }
        var now = Time.RealtimeSinceStartup;
        long held = 0;
        var reclaimed = 0;
        foreach (var stream in StreamsCopy())
        {
            var snapshot = stream.Pcm.Snapshot();
            if (snapshot.Invalid)
            {
                // The grace lets the playback queue still read the invalid state and its reason this frame or the next.
                if (stream.InvalidAtRealtime <= 0f) stream.InvalidAtRealtime = now;
                if (StreamSweep.IsReleaseDue(stream.InvalidAtRealtime, now)) RemoveStreamState(stream);
            }
            else if (StreamSweep.CancelReason(snapshot, stream.SampleRate, stream.LastChunkAtRealtime, now) is { } reason)
            {
                MarkInvalid(stream.Key, reason);
            }
            else if (stream.FinalAtRealtime > 0f && AudioRetention.IsReclaimDue(snapshot, IsHeld(stream.Key), stream.FinalAtRealtime, now))
            {
                RemoveStreamState(stream);
                reclaimed++;
            }
            else
            {
                held += AudioRetention.BytesOf(snapshot.BufferedSamples);
            }
        }
        Recount(held);
        if (reclaimed > 0)
            Log.Info(string.Format(CultureInfo.InvariantCulture, LogTag + "let go of {0} finished streams not prepared within {1} s", reclaimed, AudioRetention.UnpreparedRetentionSeconds));
    }
}
