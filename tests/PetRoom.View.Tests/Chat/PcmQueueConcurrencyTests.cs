/*
 * Runs a reader thread against an appending main thread and checks that no sample is lost,
 * repeated or reordered and that every snapshot adds up. The main thread appends numbered samples
 * chunk by chunk and then marks the stream final, while the reader drains fixed-size blocks until
 * the queue reports itself drained. Both sides pass their snapshots to the same coherence check.
 * The reader records what it finds in locals, which the main thread examines only after a
 * successful Join.
 */
namespace PetRoom.View.Tests.Chat;

// The clip's reader runs on another thread while the main thread appends: every snapshot must be coherent and the
// samples must come out whole and in order.
public sealed class PcmQueueConcurrencyTests
{
    private const long Cap = 12582912;
    /// <summary>
    /// 1500 chunks of 480 samples make 720000 samples or 1440000 bytes, well under the cap, so each
    /// append is expected to succeed.
    /// </summary>
    private const int Chunks = 1500;
    private const int ChunkSamples = 480;

    private static byte[] Chunk(int index)
    {
        var bytes = new byte[ChunkSamples * 2];
        for (var i = 0; i < ChunkSamples; i++)
        {
            // Numbers run on from chunk to chunk and wrap at 16 bits: sample 32768, at position
            // 128 of chunk 68, is stored as -32768. The reader applies the same cast to its own
            // counter.
            var v = (short)(index * ChunkSamples + i);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }

    /// <summary>
    /// Returns the first broken rule as text, or null if all hold. It works on one snapshot because
    /// counters fetched by separate calls could belong to different moments.
    /// </summary>
    private static string? Incoherent(RoomAiPcmSnapshot s)
    {
        if (s.BufferedSamples < 0 || s.ConsumedSamples < 0 || s.UnderrunSamples < 0) return "negative counter: " + s;
        if (s.ReceivedSamples != s.ConsumedSamples + s.BufferedSamples) return "received != consumed + buffered: " + s;
        if (s.ConsumedSamples > s.RenderedFrames) return "consumed more than rendered: " + s;
        if (s.LastValidOutputFrameExclusive > s.RenderedFrames) return "last valid frame past the rendered ones: " + s;
        // An inequality, because silence rendered after the final chunk is not counted as
        // underrun.
        if (s.UnderrunSamples + s.ConsumedSamples > s.RenderedFrames) return "silence and samples exceed the frames: " + s;
        return null;
    }

    [Fact]
    public void A_reader_thread_draining_while_the_main_thread_appends_sees_coherent_counters_and_every_sample_in_order()
    {
        var queue = new RoomAiPcmQueue();
        // Failures are collected here because an assertion thrown on the reader thread would be an
        // unhandled exception and bring down the test process.
        var failures = new List<string>();
        var samplesSeen = 0L;
        var readerThreadId = -1;

        var reader = new Thread(() =>
        {
            readerThreadId = Environment.CurrentManagedThreadId;
            var output = new float[1024];
            var expected = 0L;
            var rendered = 0L;
            while (true)
            {
                var written = queue.Read(output);
                for (var i = 0; i < written; i++, expected++)
                {
                    if (output[i] != (short)expected / 32768f)
                    {
                        failures.Add($"sample {expected} was {output[i] * 32768f}");
                        return;
                    }
                }
                for (var i = written; i < output.Length; i++)
                {
                    if (output[i] != 0f)
                    {
                        failures.Add("no silence after the real samples");
                        return;
                    }
                }
                var s = queue.Snapshot();
                if (Incoherent(s) is { } problem)
                {
                    failures.Add("reader: " + problem);
                    return;
                }
                // Only this thread renders, so the timeline is exactly its own reads.
                rendered += output.Length;
                // The last valid frame moves only when samples were written, hence the guard. If
                // the third read of 1024 frames delivers 480 samples, rendered is 3072 and the
                // last valid frame is 2048 + 480 = 2528.
                if (s.RenderedFrames != rendered || (written > 0 && s.LastValidOutputFrameExclusive != rendered - output.Length + written))
                {
                    failures.Add("frame accounting: " + s);
                    return;
                }
                // The only exit that reaches the samplesSeen assignment; a failure returns earlier
                // and leaves it at zero.
                if (s.DataDrained) break;
                // An empty read means the reader is ahead, so it gives up its time slice to let
                // the appender run.
                if (written == 0) Thread.Yield();
            }
            samplesSeen = expected;
        })
        { IsBackground = true, Name = "pcm reader" };
        reader.Start();

        for (var c = 0; c < Chunks; c++)
        {
            Assert.Equal(RoomAiPcmAppendResult.Appended, queue.AppendPcm16(Chunk(c), Cap));
            Assert.Null(Incoherent(queue.Snapshot()));
        }
        Assert.True(queue.MarkFinal());

        // The time limit turns a stream that does not drain into a failed test. The reader is a
        // background thread, so it cannot keep the process alive afterwards.
        Assert.True(reader.Join(TimeSpan.FromMinutes(1)), "the reader never drained the stream");
        Assert.Empty(failures);
        Assert.NotEqual(Environment.CurrentManagedThreadId, readerThreadId);
        var end = queue.Snapshot();
        Assert.Equal((long)Chunks * ChunkSamples, samplesSeen);
        Assert.Equal(((long)Chunks * ChunkSamples, (long)Chunks * ChunkSamples), (end.ReceivedSamples, end.ConsumedSamples));
        Assert.Null(Incoherent(end));
        Assert.True(end.DataDrained);
    }
}
