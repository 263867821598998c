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
    [InlineData(1000, true, 2)] // the first, then the count at the good line
    [InlineData(1000, false, 2)] // the count comes when the connection ends
    [InlineData(1, true, 1)]
    public void A_run_of_bad_lines_is_warned_once_with_its_count(int bad, bool goodAfter, int warnings)
    {
        var sink = new GameObject("AndroidRoomBridge", _world).AddComponent<HostSessionTests.Sink>();
        var lines = Enumerable.Repeat("garbage", bad).Concat(goodAfter ? ["""{"event":"a","data":{}}"""] : []);
        using var cap = Log.Capture();

        new HostSession(_world, new HostOptions { MaxLineBytes = 64 }, null, "test").Run(Lines(lines));
        _world.Step(0.1);

        var warned = cap.Of(LogLevel.Warning).Where(m => m.StartsWith("[Host] test", StringComparison.Ordinal)).ToList();
        Assert.Equal(warnings, warned.Count);
        Assert.Contains("line 1 dropped: not JSON", warned[0], StringComparison.Ordinal);
        if (bad > 1) Assert.Equal($"[Host] test {bad - 1} more bad lines dropped after that one", warned[1]);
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
        Assert.Equal(3, warned.Count);
        Assert.Contains("line 4 dropped", warned[2], StringComparison.Ordinal);
        Assert.Single(cap.Of(LogLevel.Debug), m => m.Contains("longer than 64 bytes", StringComparison.Ordinal));
    }
}
