using System.Buffers;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// The whole road of one audio chunk envelope (100 ms of 16 kHz speech, and 64 KiB of base64) (dispatcher scan, record read, base64 decode,
/// 16-bit to float, append to the utterance's queue) against the naive decode of the same base64 alone
/// (Convert.FromBase64String and a scalar loop into a new float array), with the base64 throughput of each.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
public class ChunkIntakeBenchmarks : WorldBenchmark
{
    /// <summary>The chunk's PCM: 100 ms at 16 kHz (3,200 bytes), or 48 KiB (65,536 characters of base64).</summary>
    [Params(3200, 48 * 1024)]
    public int PcmBytes { get; set; }

    // An utterance takes 256 such chunks before its 12 MiB cap; start a new one well before that.
    private const int ChunksPerUtterance = 200;

    private World _world = null!;
    private ProtocolDispatcher _dispatcher = null!;
    private AudioChunkBuffer _buffer = null!;
    private string _base64 = null!;
    private string _envelope = null!;
    private string _data = null!;
    private int _chunks;

    [GlobalSetup]
    public void Setup()
    {
        var pcm = new byte[PcmBytes];
        new Random(7).NextBytes(pcm);
        _base64 = Convert.ToBase64String(pcm);
        _data = "{\"roomUserId\":\"u1001\",\"visitorUserId\":\"u2002\",\"epoch\":3,\"messageId\":\"msg-7f3a\",\"speakerId\":\"pet-1\","
            + "\"speakerRole\":\"assistant\",\"playOrder\":1,\"audioText\":\"你好，今天想做什么？\",\"sampleRate\":16000,\"format\":\"pcm\","
            + "\"final\":false,\"seq\":12,\"audioB64\":\"" + _base64 + "\"}";
        _envelope = "{\"event\":\"room.ai.chat.audio.chunk\",\"data\":" + _data + "}";
        _world = new World(new ManualClock());
        // Objects made below join the current world.
        _world.MakeCurrent();
        using (Log.Capture())
        {
            _dispatcher = new GameObject(nameof(ProtocolDispatcher)).AddComponent<ProtocolDispatcher>();
            // No chat session manager: every epoch passes, as it does before the first room.init.
            _buffer = new GameObject(nameof(AudioChunkBuffer)).AddComponent<AudioChunkBuffer>();
        }
    }

    [Benchmark(Baseline = true, Description = "naive: FromBase64String + scalar int16 -> float into a new array")]
    public float[] NaiveDecode()
    {
        var bytes = Convert.FromBase64String(_base64);
        var samples = GC.AllocateUninitializedArray<float>(bytes.Length / 2);
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8)) * (1f / 32768f);
        return samples;
    }

    [Benchmark(Description = "whole road: Dispatch of the envelope into the utterance's queue")]
    public void WholeRoad()
    {
        _world.MakeCurrent();
        _dispatcher.Dispatch(_envelope);
        if (++_chunks % ChunksPerUtterance == 0) _buffer.ClearAllBuffers();
    }

    [Benchmark(Description = "road not taken: record mapping + TryFromBase64Chars + vector convert (data text given, no dispatch)")]
    public RoomAiPcmAppendResult MappedRecordRoad()
    {
        // What the intake would cost reading the record through the general mapping: the base64 becomes a string,
        // and the char decoder of the runtime is a scalar loop.
        var data = Json.FromJson<AudioChunkBuffer.AudioChunkData>(_data);
        var b64 = data.audioB64!;
        var bytes = ArrayPool<byte>.Shared.Rent(b64.Length / 4 * 3);
        try
        {
            Convert.TryFromBase64Chars(b64, bytes, out var written);
            return new RoomAiPcmQueue().AppendPcm16(bytes.AsSpan(0, written), long.MaxValue);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    protected override World? OwnedWorld => _world;

    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig() => AddColumn(new Base64ThroughputColumn());
    }

    /// <summary>Characters of base64 per second through each case, in MB/s.</summary>
    private sealed class Base64ThroughputColumn : IColumn
    {
        public string Id => nameof(Base64ThroughputColumn);

        public string ColumnName => "base64 MB/s";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Megabytes of base64 text handled per second";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (mean is null or <= 0) return "-";
            var pcmBytes = Convert.ToInt32(benchmarkCase.Parameters[nameof(PcmBytes)], CultureInfo.InvariantCulture);
            var base64Length = (pcmBytes + 2) / 3 * 4;
            return (base64Length / (mean.Value * 1e-9) / 1e6).ToString("F0", CultureInfo.InvariantCulture);
        }
    }
}
