using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// Routing one host envelope through the dispatcher's text scan, against a full JSON parse of the same
/// text, for a 1 KiB room event and a 64 KiB audio chunk.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmark : WorldBenchmark
{
    private World _world = null!;
    private ProtocolDispatcher _dispatcher = null!;
    private string _text = null!;

    [Params(1024, 65536)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new ManualClock());
        // Objects made below join the current world.
        _world.MakeCurrent();
        using (Log.Capture())
        {
            _dispatcher = new GameObject("ProtocolDispatcher").AddComponent<ProtocolDispatcher>();
            _dispatcher.RegisterHandler("room.init", static _ => { });
            // As the chunk intake registers: the data is read where it lies in the envelope.
            _dispatcher.RegisterHandler("room.ai.chat.audio.chunk", static _ => { }, static _ => { });
        }
        _text = Bytes <= 1024 ? RoomInit(Bytes) : AudioChunk(Bytes);
    }

    /// <summary>A room event of about <paramref name="size"/> bytes: ids and a furniture list.</summary>
    private static string RoomInit(int size)
    {
        var sb = new StringBuilder("{\"event\":\"room.init\",\"data\":{\"roomUserId\":\"u1001\",\"currentUserId\":\"u1001\",\"furnitures\":[");
        var i = 0;
        while (sb.Length < size - 40)
            sb.Append(i++ == 0 ? "" : ",").Append("{\"id\":\"f").Append(i).Append("\",\"typeName\":\"sofa\",\"posX\":1.5,\"posZ\":-0.5,\"rotationY\":90}");
        return sb.Append("]}}").ToString();
    }

    /// <summary>An audio chunk envelope of about <paramref name="size"/> bytes of base64 PCM.</summary>
    private static string AudioChunk(int size)
    {
        var pcm = new byte[size * 3 / 4 - 150];
        new Random(7).NextBytes(pcm);
        return "{\"event\":\"room.ai.chat.audio.chunk\",\"data\":{\"epoch\":3,\"messageId\":\"m1\",\"speakerId\":\"p1\",\"playOrder\":0,\"seq\":12,\"audio\":\""
            + Convert.ToBase64String(pcm) + "\"}}";
    }

    [Benchmark(Baseline = true, Description = "ProtocolDispatcher.Dispatch")]
    public void Dispatch()
    {
        _world.MakeCurrent();
        _dispatcher.Dispatch(_text);
    }

    [Benchmark(Description = "JsonDocument.Parse of the same text")]
    public int ParseJson()
    {
        using var doc = JsonDocument.Parse(_text);
        return doc.RootElement.GetProperty("data").ValueKind == JsonValueKind.Object ? 1 : 0;
    }

    protected override World? OwnedWorld => _world;
}
