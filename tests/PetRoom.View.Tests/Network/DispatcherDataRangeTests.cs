/*
 * Checks handlers registered with two forms, one taking a string and one taking a memory range
 * over the envelope. The dispatcher calls the range form and uses the text form as the handler's
 * identity for unregistering. Text and Range write to the shared _calls list with different
 * prefixes, so a test can tell which form ran and in what order.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Network;

// Handlers that read the data where it lies in the envelope: the same text as the others, in the same order.
public sealed class DispatcherDataRangeTests : IDisposable
{
    private readonly HostLinkWorld _link = new();
    private readonly ProtocolDispatcher _dispatcher;
    private readonly List<string> _calls = [];

    public DispatcherDataRangeTests()
    {
        _dispatcher = new GameObject(nameof(ProtocolDispatcher), _link.World).AddComponent<ProtocolDispatcher>();
    }

    public void Dispose() => _link.Dispose();

    private void Text(string data) => _calls.Add("text " + data);

    private void Range(ReadOnlyMemory<char> data) => _calls.Add("range " + data);

    [Theory]
    [MemberData(nameof(EnvelopeScanTests.Envelopes), MemberType = typeof(EnvelopeScanTests))]
    public void A_range_reader_sees_exactly_the_text_the_scan_takes(string json, string eventName, string data)
    {
        // Both forms are given, but the single entry expected below shows that the text form is
        // not called as well.
        _dispatcher.RegisterHandler(eventName, Text, Range);

        _dispatcher.Dispatch(json);

        Assert.Equal(["range " + data], _calls);
    }

    [Fact]
    public void Readers_and_text_handlers_run_in_registration_order_and_the_text_form_unregisters_a_reader()
    {
        var other = new List<string>();
        _dispatcher.RegisterHandler("e", other.Add);
        _dispatcher.RegisterHandler("e", Text, Range);
        // Shares _calls with the range reader registered before it, so the list shows the order of
        // the two.
        _dispatcher.RegisterTypedHandler("e", (name, data) => _calls.Add("typed " + data));

        _dispatcher.Dispatch("""{"event":"e","data":{"n":1}}""");
        Assert.Equal(["""{"n":1}"""], other);
        Assert.Equal(["""range {"n":1}""", """typed {"n":1}"""], _calls);

        _calls.Clear();
        // A new delegate on the same method and target equals the registered one, so removal works
        // by equality, not by reference, and takes the range form with it.
        _dispatcher.UnregisterHandler("e", new Action<string>(Text));
        _dispatcher.Dispatch("""{"event":"e","data":{"n":2}}""");
        Assert.Equal(["""typed {"n":2}"""], _calls);
    }

    [Fact]
    public void A_failing_reader_is_logged_like_any_handler()
    {
        // The exception must be caught for this handler alone: the one registered after it still
        // runs.
        _dispatcher.RegisterHandler("e", Text, _ => throw new InvalidOperationException("boom"));
        _dispatcher.RegisterHandler("e", Text);
        using var cap = Log.Capture();

        // An envelope without a data field gives handlers "{}", not null or an empty string.
        _dispatcher.Dispatch("""{"event":"e"}""");

        Assert.Equal(["text {}"], _calls);
        Assert.Equal(["[Dispatcher] 处理器异常 [e]: boom"], cap.Of(LogLevel.Error));
    }
}
