using System.Buffers;

namespace PetRoom.View;

/// <summary>
/// The PCM of one utterance between the chunk intake (main thread) and the streamed clip's reader (audio thread).
/// Both sides keep exact counts, so the rest of the view can tell how much is buffered, how much the output took,
/// whether it ran dry, and at which output frame the last real sample sits. One lock guards everything; each
/// holder keeps it briefly and never calls out while holding it.
/// </summary>
public sealed class RoomAiPcmQueue
{
    private readonly Lock syncRoot = new();
    // Each chunk stays as the host sent it, 16-bit, in a pooled array; the reader widens it to floats as it copies
    // out and gives the array back once it is used up. Half the memory of float samples, and no garbage per chunk.
    private readonly Queue<PcmChunk> chunks = new();
    private int headOffset;
    private long receivedSamples;
    private long consumedSamples;
    private long bufferedSamples;
    private long renderedFrames;
    private long lastValidOutputFrameExclusive = -1;
    private bool finalReceived;
    private bool invalid;
    private int underrunCount;
    private long underrunSamples;

    /// <summary>Queues a chunk of 16-bit little-endian signed PCM; <paramref name="maxPcmBytes"/> caps the bytes this stream ever takes.</summary>
    public RoomAiPcmAppendResult AppendPcm16(byte[]? pcmBytes, long maxPcmBytes)
        => pcmBytes is null ? RoomAiPcmAppendResult.InvalidData : AppendPcm16(pcmBytes.AsSpan(), maxPcmBytes);

    /// <inheritdoc cref="AppendPcm16(byte[], long)"/>
    public RoomAiPcmAppendResult AppendPcm16(ReadOnlySpan<byte> pcmBytes, long maxPcmBytes)
    {
        if (pcmBytes.IsEmpty || (pcmBytes.Length & 1) != 0) return RoomAiPcmAppendResult.InvalidData;
        lock (syncRoot)
        {
            var refused = CheckAppendLocked(pcmBytes.Length, maxPcmBytes);
            if (refused != RoomAiPcmAppendResult.Appended) return refused;
        }
        // The copy is the only work that grows with the chunk: done outside the lock so the reader never waits on it.
        var count = pcmBytes.Length / 2;
        var samples = ArrayPool<short>.Shared.Rent(count);
        Pcm16.CopyTo(pcmBytes, samples);
        RoomAiPcmAppendResult result;
        lock (syncRoot)
        {
            // Invalidated, finished or filled by someone else meanwhile.
            result = CheckAppendLocked(pcmBytes.Length, maxPcmBytes);
            if (result == RoomAiPcmAppendResult.Appended)
            {
                chunks.Enqueue(new PcmChunk(samples, count));
                receivedSamples += count;
                bufferedSamples += count;
                return result;
            }
        }
        ArrayPool<short>.Shared.Return(samples);
        return result;
    }

    private RoomAiPcmAppendResult CheckAppendLocked(int byteCount, long maxPcmBytes)
    {
        if (invalid || finalReceived) return RoomAiPcmAppendResult.Closed;
        if (maxPcmBytes - 2 * receivedSamples < byteCount) return RoomAiPcmAppendResult.TooLarge;
        return RoomAiPcmAppendResult.Appended;
    }

    /// <summary>No more chunks follow. True only for the first call on a valid stream.</summary>
    public bool MarkFinal()
    {
        lock (syncRoot)
        {
            if (invalid || finalReceived) return false;
            finalReceived = true;
            return true;
        }
    }

    /// <summary>Cancels the stream: nothing more is accepted or output, the queued samples are dropped.</summary>
    public void Invalidate()
    {
        lock (syncRoot)
        {
            invalid = true;
            while (chunks.TryDequeue(out var chunk)) ArrayPool<short>.Shared.Return(chunk.Samples);
            headOffset = 0;
            bufferedSamples = 0;
        }
    }

    /// <summary>The reader callback's body: queued samples first, silence for the rest. Returns the real samples written.</summary>
    public int Read(float[]? output) => output is null ? 0 : Read(output.AsSpan());

    /// <inheritdoc cref="Read(float[])"/>
    public int Read(Span<float> output)
    {
        var length = output.Length;
        if (length == 0) return 0;
        var written = 0;
        lock (syncRoot)
        {
            if (!invalid)
            {
                var frameBase = renderedFrames;
                while (written < length && chunks.TryPeek(out var chunk))
                {
                    var k = Math.Min(chunk.Count - headOffset, length - written);
                    Pcm16.ToFloats(chunk.Samples.AsSpan(headOffset, k), output.Slice(written, k));
                    headOffset += k;
                    consumedSamples += k;
                    bufferedSamples -= k;
                    written += k;
                    lastValidOutputFrameExclusive = frameBase + written;
                    if (headOffset >= chunk.Count)
                    {
                        chunks.Dequeue();
                        ArrayPool<short>.Shared.Return(chunk.Samples);
                        headOffset = 0;
                    }
                }
                // Running out after the final chunk is the stream's normal end, not an underrun.
                if (written < length && !finalReceived)
                {
                    underrunCount++;
                    underrunSamples += length - written;
                }
            }
            renderedFrames += length;
        }
        output[written..].Clear();
        return written;
    }

    /// <summary>Enough audio is buffered to start: the prebuffer, or all of a finished short utterance.</summary>
    public bool IsPlayable(int sampleRate, int prebufferMilliseconds)
    {
        if (sampleRate <= 0 || prebufferMilliseconds < 0) return false;
        var needed = PcmTime.PrebufferSamples(sampleRate, prebufferMilliseconds);
        lock (syncRoot)
        {
            if (invalid) return false;
            if ((ulong)bufferedSamples >= needed) return true;
            return finalReceived && bufferedSamples > 0;
        }
    }

    /// <summary>All counters at one instant.</summary>
    public RoomAiPcmSnapshot Snapshot()
    {
        lock (syncRoot)
        {
            return new RoomAiPcmSnapshot(receivedSamples, consumedSamples, bufferedSamples, renderedFrames,
                lastValidOutputFrameExclusive, finalReceived, invalid, underrunCount, underrunSamples);
        }
    }

    /// <summary>A rented array and how many of its samples are the chunk's.</summary>
    private readonly record struct PcmChunk(short[] Samples, int Count);
}
