using PetRoom.Engine;

namespace PetRoom.View.Tests.Network;

// The host relies on the dispatcher's exact text reading of the envelope, quirks included.
public sealed class EnvelopeScanTests : IDisposable
{
    private readonly HostLinkWorld _link = new();
    private readonly ProtocolDispatcher _dispatcher;

    public EnvelopeScanTests()
    {
        _dispatcher = _link.AddDispatcher();
    }

    public void Dispose() => _link.Dispose();

    public static TheoryData<string, string, string> Envelopes => new()
    {
        // json, event name taken, data text passed
        { """{"event":"room.init","data":{"a":1,"b":{"c":[2]}}}""", "room.init", """{"a":1,"b":{"c":[2]}}""" },
        { """{"event":"room.error"}""", "room.error", "{}" },
        { """{"event":"e","data":[1,[2],{"x":3}],"more":1}""", "e", """[1,[2],{"x":3}]""" },
        { """{"event":"e","data":"text"}""", "e", "{}" },
        { """{"event":"e","data":42}""", "e", "{}" },
        { """{"event":"e","data":true}""", "e", "{}" },
        { """{"event":"e","data":null}""", "e", "{}" },
        { "{\"event\":\"e\",\"data\": \t {\"a\":1}}", "e", """{"a":1}""" },
        { "{\"event\":\"e\",\"data\":\n{\"a\":1}}", "e", "{}" },
        { "{\"event\":\"e\",\"data\":\r\n{\"a\":1}}", "e", "{}" },
        { """{"event":"e","data":{"t":"x}y","n":1}}""", "e", """{"t":"x}""" },
        // An opener inside a string swallows the envelope's closing brace; two never balance.
        { """{"event":"e","data":{"t":"x{y"}}""", "e", """{"t":"x{y"}}""" },
        { """{"event":"e","data":{"t":"x{{y"}}""", "e", "{}" },
        { """{"event":"e","data":[["]"]]}""", "e", """[["]"]""" },
        { """{"event":"e","data":""", "e", "{}" },
        { """{"event":"e","data"}""", "e", "{}" },
        // The first quoted key anywhere wins, even inside the data object.
        { """{"data":{"event":"inner","v":1},"event":"outer"}""", "inner", """{"event":"inner","v":1}""" },
        // A number as the name: the next quoted text after the colon is taken.
        { """{"event":42,"data":{"a":1}}""", "data", """{"a":1}""" },
        // Escapes are not read: the backslash ends up in the name.
        { """{"event":"room\"x","data":{}}""", "room\\", "{}" },
        { """{ "event" : "spaced" , "data" : {"k":"v"} }""", "spaced", """{"k":"v"}""" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void The_event_name_and_data_text_are_scanned_from_the_text(string json, string eventName, string data)
    {
        var got = new List<string>();
        _dispatcher.RegisterHandler(eventName, got.Add);
        using var cap = Log.Capture();

        _dispatcher.Dispatch(json);

        Assert.Equal([data], got);
        Assert.Empty(cap.Of(LogLevel.Warning));
    }

    [Theory]
    [InlineData(null, "[Dispatcher] 收到空JSON")]
    [InlineData("", "[Dispatcher] 收到空JSON")]
    [InlineData("""{"data":{"a":1}}""", """[Dispatcher] 无法解析event字段: {"data":{"a":1}}""")]
    [InlineData("""{"event":"","data":{}}""", """[Dispatcher] 无法解析event字段: {"event":"","data":{}}""")]
    [InlineData("""{"event":42}""", """[Dispatcher] 无法解析event字段: {"event":42}""")]
    [InlineData("""{"event":"open""", """[Dispatcher] 无法解析event字段: {"event":"open""")]
    [InlineData("""{"event"}""", """[Dispatcher] 无法解析event字段: {"event"}""")]
    public void Text_without_an_event_name_calls_nothing(string? json, string warning)
    {
        var called = false;
        _dispatcher.RegisterHandler("", _ => called = true);
        _dispatcher.RegisterHandler("data", _ => called = true);
        using var cap = Log.Capture();

        _dispatcher.Dispatch(json!);

        Assert.False(called);
        Assert.Equal([warning], cap.Of(LogLevel.Warning));
    }
}
