/*
 * Exercises WarningRun directly: Happened extends a run, End closes it, and the captured log shows
 * at which level each message came out.
 */
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

public sealed class WarningRunTests
{
    [Fact]
    public void A_run_is_warned_once_its_rest_goes_to_debug_and_its_end_counts_them()
    {
        // The placeholder takes the number of messages after the warned one, so five calls to
        // Happened give 4.
        var run = new WarningRun("[Host] Refused {0} more connections while that host held the slot");
        using var cap = Log.Capture();

        for (var i = 0; i < 5; i++) run.Happened($"[Host] Refused a second host connection from 127.0.0.1:{1000 + i}: one host at a time");
        run.End();
        run.End(); // a run that never began says nothing
        run.Happened("[Host] Refused a second host connection from 127.0.0.1:2000: one host at a time"); // a new run
        run.End();

        Assert.Equal(
            ["[Host] Refused a second host connection from 127.0.0.1:1000: one host at a time",
             "[Host] Refused a second host connection from 127.0.0.1:2000: one host at a time"],
            cap.Of(LogLevel.Warning));
        // A single entry covers three calls to End: the second had no run to close, and the third
        // closed a run of one, which leaves nothing more to count.
        Assert.Equal(["[Host] Refused 4 more connections while that host held the slot"], cap.Of(LogLevel.Info));
        Assert.Equal(4, cap.Of(LogLevel.Debug).Count(m => m.StartsWith("[Host] Refused a second", StringComparison.Ordinal)));
    }
}
