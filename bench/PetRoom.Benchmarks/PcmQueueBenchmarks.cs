using BenchmarkDotNet.Attributes;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// The two sides of an utterance's PCM queue: the main thread appending one 48 KiB chunk (bytes to floats,
/// against a plain scalar loop), and the audio thread's reader taking 1024 frames, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(ReadsPerIteration)]
public class PcmQueueBenchmarks
{
    private const int ChunkBytes = 48 * 1024;
    private const long Cap = 12582912;
    private const int ReadFrames = 1024;
    private const int ReadsPerIteration = 8192;

    private byte[] _chunk = null!;
    private float[] _samples = null!;
    private float[] _output = null!;
    private RoomAiPcmQueue _readQueue = null!;

    [GlobalSetup]
    public void Setup()
    {
        _chunk = new byte[ChunkBytes];
        new Random(11).NextBytes(_chunk);
        _samples = new float[ChunkBytes / 2];
        _output = new float[ReadFrames];
    }

    [Benchmark(Description = "AppendPcm16, 48 KiB chunk")]
    public RoomAiPcmAppendResult Append()
    {
        // A fresh queue each time keeps the queue from growing; the new sample array is part of the append.
        var queue = new RoomAiPcmQueue();
        return queue.AppendPcm16(_chunk, Cap);
    }

    [Benchmark(Description = "scalar int16 -> float loop into a new array, 48 KiB")]
    public float[] ScalarConvert()
    {
        var bytes = _chunk;
        var samples = GC.AllocateUninitializedArray<float>(bytes.Length / 2);
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8)) * (1f / 32768f);
        return samples;
    }

    [Benchmark(Description = "scalar int16 -> float loop into a kept array, 48 KiB")]
    public float ScalarConvertInPlace()
    {
        var bytes = _chunk;
        var samples = _samples;
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8)) * (1f / 32768f);
        return samples[^1];
    }

    // Each iteration (a fixed number of invocations) reads from a queue filled beforehand, so every timed read
    // finds real samples and the filling is not measured.
    [IterationSetup(Target = nameof(Read))]
    public void FillReadQueue()
    {
        _readQueue = new RoomAiPcmQueue();
        var needed = (long)ReadsPerIteration * ReadFrames * 2;
        for (long appended = 0; appended < needed; appended += ChunkBytes) _readQueue.AppendPcm16(_chunk, long.MaxValue);
    }

    [Benchmark(Description = "Read, 1024 frames")]
    public int Read() => _readQueue.Read(_output);
}
