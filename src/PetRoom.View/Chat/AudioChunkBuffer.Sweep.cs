using PetRoom.Engine;

namespace PetRoom.View;

// Each frame on the real-time clock: release cancelled streams after their grace, cancel streams that ran dry too
// long or stopped receiving chunks before their final one.
public sealed partial class AudioChunkBuffer
{
    private void SweepStreams()
    {
        if (streams.Count == 0) return;
        var now = Time.RealtimeSinceStartup;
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
        }
    }
}
