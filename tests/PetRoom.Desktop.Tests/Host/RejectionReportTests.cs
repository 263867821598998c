/*
 * Drives a RejectionReport through closed and accepted connections in sequence, with Accepted
 * ending a run of closures, and compares the captured log level by level.
 */
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

public sealed class RejectionReportTests
{
    [Fact]
    public void A_run_of_connections_closed_before_their_first_good_line_is_warned_once_and_counted_when_one_gets_in()
    {
        var report = new RejectionReport();
        using var cap = Log.Capture();

        report.Rejected("127.0.0.1:1", "the first line must present the host token");
        report.Rejected("127.0.0.1:2", "no complete first line within 5 s");
        report.Rejected("127.0.0.1:3", "the first line must present the host token");
        report.Accepted();
        report.Accepted(); // in again with nothing closed between: nothing to say
        // No Accepted follows, so this run is still open when the log is read: its warning must
        // come at once, not when the run ends.
        report.Rejected("127.0.0.1:4", "no complete first line within 5 s");

        Assert.Equal(
            ["[Host] 127.0.0.1:1 closed: the first line must present the host token", "[Host] 127.0.0.1:4 closed: no complete first line within 5 s"],
            cap.Of(LogLevel.Warning));
        // Three closures before the first Accepted give 3 - 1 = 2, even though their reasons
        // differ.
        Assert.Equal(["[Host] Closed 2 more connections before their first good line since that one"], cap.Of(LogLevel.Info));
        Assert.Equal(2, cap.Of(LogLevel.Debug).Count(m => m.Contains(" closed: ", StringComparison.Ordinal)));
    }
}
