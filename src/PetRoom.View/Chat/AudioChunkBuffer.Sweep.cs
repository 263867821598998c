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
                if (now - stream.InvalidAtRealtime >= InvalidReleaseGraceSeconds) RemoveStreamState(stream);
            }
            else if (snapshot.UnderrunSamples > (long)MaxCumulativeUnderrunSeconds * stream.SampleRate)
            {
                MarkInvalid(stream.Key, "stream_underrun_limit");
            }
            else if (!snapshot.FinalReceived && now - stream.LastChunkAtRealtime >= StreamTimeoutSeconds)
            {
                MarkInvalid(stream.Key, "stream_timeout");
            }
        }
    }
}
