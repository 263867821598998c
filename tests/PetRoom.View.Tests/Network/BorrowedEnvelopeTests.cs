using PetRoom.Engine;

namespace PetRoom.View.Tests.Network;

// Envelopes in the host link's borrowed line buffer: read as the string form is, and nothing keeps the buffer.
public sealed class BorrowedEnvelopeTests : IDisposable
{
    private readonly HostLinkWorld _link = new();
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _link.Dispose();
    }

    /// <summary>Posts <paramref name="json"/> in a buffer that is scribbled over once given back; returns how often it was.</summary>
    private Func<int> Post(string json)
    {
        var chars = json.ToCharArray();
        var released = 0;
        _link.World.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage), chars, () =>
        {
            released++;
            Array.Fill(chars, '#');
        });
        return () => released;
    }

    private ProtocolDispatcher AddBridgeAndDispatcher()
    {
        new GameObject("Bridge", _link.World).AddComponent<AndroidRoomBridge>();
        return new GameObject(nameof(ProtocolDispatcher), _link.World).AddComponent<ProtocolDispatcher>();
    }

    [Theory]
    [MemberData(nameof(EnvelopeScanTests.Envelopes), MemberType = typeof(EnvelopeScanTests))]
    public void A_range_of_a_larger_buffer_is_read_exactly_as_the_string(string json, string eventName, string data)
    {
        var dispatcher = new GameObject(nameof(ProtocolDispatcher), _link.World).AddComponent<ProtocolDispatcher>();
        var got = new List<string>();
        dispatcher.RegisterHandler(eventName, d => got.Add("text " + d));
        dispatcher.RegisterHandler(eventName, d => got.Add("text2 " + d), r => got.Add("range " + r));
        dispatcher.RegisterTypedHandler(eventName, (e, d) => got.Add(e + " " + d));
        // Brackets and keys on both sides of the envelope: a scan that leaves its range would find them.
        var around = ("{\"event\":\"x\",\"data\":{[" + json + "]}}").AsMemory();

        dispatcher.Dispatch(around.Slice(around.Span.IndexOf(json, StringComparison.Ordinal), json.Length));

        Assert.Equal(["text " + data, "range " + data, eventName + " " + data], got);
    }

    [Fact]
    public void Envelopes_held_until_start_up_are_copied_before_the_buffer_goes_back()
    {
        AddBridgeAndDispatcher();
        var registrar = new GameObject("Registrar", _link.World).AddComponent<StartRegistrar>();
        var released = new[] { Post("""{"event":"e","data":{"n":1}}"""), Post("""{"event":"e","data":{"n":2}}""") };

        _link.Step();

        Assert.Equal(["""{"n":1}""", """{"n":2}"""], registrar.Got);
        Assert.All(released, r => Assert.Equal(1, r()));
    }

    /// <summary>Registers a handler for "e" at its own Start, as the start-up registrations do.</summary>
    private sealed class StartRegistrar : Behaviour
    {
        public List<string> Got { get; } = [];

        protected override void Start() => World.GetSingleton<ProtocolDispatcher>()!.RegisterHandler("e", Got.Add);
    }

    [Fact]
    public void What_handlers_and_logs_keep_is_their_own_text()
    {
        var dispatcher = AddBridgeAndDispatcher();
        _link.Step();
        var kept = new List<string>();
        dispatcher.RegisterHandler("e", kept.Add);
        dispatcher.RegisterTypedHandler("e", (e, d) =>
        {
            kept.Add(e);
            // The same event again from inside its own dispatch is skipped, by its name.
            dispatcher.Dispatch("""{"event":"e","data":{}}""");
        });

        var released = new[] { Post("""{"event":"e","data":{"n":1}}"""), Post("""{"nothing":"here"}""") };
        _link.Step();

        Assert.All(released, r => Assert.Equal(1, r()));
        Assert.Equal(["""{"n":1}""", "e"], kept);
        Assert.Contains("[Dispatcher] 跳过重入事件: e", _log.Of(LogLevel.Info));
        Assert.Contains("""[Dispatcher] 无法解析event字段: {"nothing":"here"}""", _log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_dispatcher_the_envelope_is_lost_and_its_buffer_still_goes_back()
    {
        new GameObject("Bridge", _link.World).AddComponent<AndroidRoomBridge>();
        var released = Post("""{"event":"e","data":{}}""");

        _link.Step();

        Assert.Equal(1, released());
        Assert.Equal(["[Bridge] ProtocolDispatcher 未就绪，消息丢失！"], _log.Of(LogLevel.Error));
    }
}
