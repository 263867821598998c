/*
 * Feeds a host session long runs of unusable lines and checks what reaches the log and what
 * reaches the room. The first bad line of a run is logged as a warning, the others are only
 * counted, and the count is logged as information when a good line or the end of the input closes
 * the run. The sink object stands where event lines are delivered, so it shows whether the good
 * lines got through.
 */
using System.Text;
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

// A flood of bad lines costs the log one warning per run of them, and the good lines between still arrive.
public sealed class HostBadLineBurstTests : IDisposable
{
    private readonly World _world = new(new ManualClock());

    public void Dispose() => _world.Dispose();

    private static MemoryStream Lines(IEnumerable<string> lines) => new(Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n"));

    [Theory]
    [InlineData(1000, true)] // the first warned, then the count at the good line
    [InlineData(1000, false)] // the count comes when the connection ends
    [InlineData(1, true)]
    public void A_run_of_bad_lines_is_warned_once_with_its_count(int bad, bool goodAfter)
    {
        var sink = new GameObject("AndroidRoomBridge", _world).AddComponent<HostSessionTests.Sink>();
        var lines = Enumerable.Repeat("garbage", bad).Concat(goodAfter ? ["""{"event":"a","data":{}}"""] : []);
        using var cap = Log.Capture();

        // Run reads to the end of the input and only queues the calls; the Step after it delivers
        // them, so the sink must be checked after both.
        new HostSession(_world, new HostOptions { MaxLineBytes = 64 }, null, "test").Run(Lines(lines));
        _world.Step(0.1);

        var warned = Assert.Single(cap.Of(LogLevel.Warning), m => m.StartsWith("[Host] test", StringComparison.Ordinal));
        Assert.Contains("line 1 dropped: not JSON", warned, StringComparison.Ordinal);
        var counted = cap.Of(LogLevel.Info).Where(m => m.Contains("more bad lines", StringComparison.Ordinal));
        // The count leaves out the line already warned about: 1000 bad lines give 999, and a
        // single one gives no count message at all.
        Assert.Equal(bad > 1 ? [$"[Host] test {bad - 1} more bad lines dropped after that one"] : [], counted);
        Assert.Equal(goodAfter ? 1 : 0, sink.Got.Count);
    }

    [Fact]
    public void Each_run_between_good_lines_is_told_on_its_own()
    {
        new GameObject("AndroidRoomBridge", _world).AddComponent<HostSessionTests.Sink>();
        string[] lines = ["bad", new string('x', 100), "{\"event\":\"a\"}", "bad", "{\"event\":\"b\"}"];
        using var cap = Log.Capture();

        new HostSession(_world, new HostOptions { MaxLineBytes = 64 }, null, "test").Run(Lines(lines));

        var warned = cap.Of(LogLevel.Warning).Where(m => m.StartsWith("[Host] test", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warned.Count);
        Assert.Contains("line 1 dropped", warned[0], StringComparison.Ordinal);
        Assert.Contains("line 4 dropped", warned[1], StringComparison.Ordinal);
        Assert.Single(cap.Of(LogLevel.Info), m => m == "[Host] test 1 more bad lines dropped after that one");
        // The reason for a line inside a run is still logged, at debug level, so it can be found
        // without adding a warning.
        Assert.Single(cap.Of(LogLevel.Debug), m => m.Contains("longer than 64 bytes", StringComparison.Ordinal));
    }
}
