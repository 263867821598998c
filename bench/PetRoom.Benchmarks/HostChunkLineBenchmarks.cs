using System.Text;
using BenchmarkDotNet.Attributes;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// One audio chunk with 64 KiB of PCM as the host sends it: a line of about 87 KB of UTF-8 read by the host
/// session (line reader, frame parse, post), then delivered by the frame to the bridge, the dispatcher and the
/// chunk intake. In the shorthand form (the line is the envelope) and the full form (the envelope escaped in "arg").
/// Each operation reads a batch of lines through one session, so the session's own set-up is shared out.
/// </summary>
[MemoryDiagnoser]
public class HostChunkLineBenchmarks : WorldBenchmark
{
    private const int PcmBytes = 64 * 1024;
    private const int LinesPerOperation = 8;

    // An utterance takes 192 such chunks before its 12 MiB cap; start a new one well before that.
    private const int ChunksPerUtterance = 128;

    private static readonly string Key = AudioChunkBuffer.BuildMessageKey("u1001", "u2002", 3, 1, "msg-7f3a", "pet-1");

    private World _world = null!;
    private AudioChunkBuffer _buffer = null!;
    private byte[] _shorthand = null!;
    private byte[] _full = null!;
    private int _chunks;

    [GlobalSetup]
    public void Setup()
    {
        var pcm = new byte[PcmBytes];
        new Random(7).NextBytes(pcm);
        var envelope = "{\"event\":\"room.ai.chat.audio.chunk\",\"data\":{\"roomUserId\":\"u1001\",\"visitorUserId\":\"u2002\",\"epoch\":3,"
            + "\"messageId\":\"msg-7f3a\",\"speakerId\":\"pet-1\",\"speakerRole\":\"assistant\",\"playOrder\":1,"
            + "\"audioText\":\"你好，今天想做什么？\",\"sampleRate\":16000,\"format\":\"pcm\",\"final\":false,\"seq\":12,"
            + "\"audioB64\":\"" + Convert.ToBase64String(pcm) + "\"}}";
        _shorthand = Batch(envelope);
        _full = Batch(HostFrames.Inbound(HostFrames.BridgeObject, HostFrames.BridgeMethod, envelope));
        _world = new World(new ManualClock());
        Log.MinimumLevel = LogLevel.Error;
        using (Log.Capture())
        {
            new GameObject(AndroidRoomBridge.ObjectName, _world).AddComponent<AndroidRoomBridge>();
            new GameObject(nameof(ProtocolDispatcher), _world).AddComponent<ProtocolDispatcher>();
            // No chat session manager: every epoch passes, as it does before the first room.init.
            _buffer = new GameObject(nameof(AudioChunkBuffer), _world).AddComponent<AudioChunkBuffer>();
            _world.Step(1d / 60d);
            _world.Step(1d / 60d);
        }
        // Both forms must reach the intake, or the figures measure a drop.
        foreach (var lines in new[] { _shorthand, _full })
        {
            Run(lines);
            if (_buffer.GetReceivedSamples(Key) != PcmBytes / 2 * LinesPerOperation) throw new InvalidOperationException("the chunk lines did not reach the intake");
            _buffer.ClearAllBuffers();
            _chunks = 0;
        }
    }

    private static byte[] Batch(string line)
        => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(line + "\n", LinesPerOperation)));

    [Benchmark(OperationsPerInvoke = LinesPerOperation, Description = "chunk line, shorthand form: read, post, deliver, intake")]
    public void Shorthand() => Run(_shorthand);

    [Benchmark(OperationsPerInvoke = LinesPerOperation, Description = "chunk line, full form: read, unescape arg, post, deliver, intake")]
    public void FullForm() => Run(_full);

    private void Run(byte[] lines)
    {
        new HostSession(_world, new HostOptions(), null, "bench").Run(new MemoryStream(lines, writable: false));
        _world.Step(1d / 60d);
        _chunks += LinesPerOperation;
        if (_chunks >= ChunksPerUtterance)
        {
            _chunks = 0;
            _buffer.ClearAllBuffers();
        }
    }

    protected override World? OwnedWorld => _world;
}
