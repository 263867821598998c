/*
 * Feeds a RefusalReport bursts of refusals through Refused, closes each with SlotFreed, and
 * compares the captured log level by level.
 */
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

public sealed class RefusalReportTests
{
    [Fact]
    public void Refusals_while_one_host_holds_the_slot_are_warned_once_and_counted_when_it_goes()
    {
        var report = new RefusalReport();
        using var cap = Log.Capture();

        for (var i = 0; i < 5; i++) report.Refused($"127.0.0.1:{1000 + i}");
        report.SlotFreed();
        report.SlotFreed(); // a slot freed with nobody refused says nothing
        report.Refused("127.0.0.1:2000"); // the next held slot is a new burst
        report.SlotFreed();

        Assert.Equal(
            ["[Host] Refused a second host connection from 127.0.0.1:1000: one host at a time",
             "[Host] Refused a second host connection from 127.0.0.1:2000: one host at a time"],
            cap.Of(LogLevel.Warning));
        // Five refusals split into one warning and four debug lines, so the count is 5 - 1 = 4.
        // The second burst holds only its warned refusal, so its SlotFreed adds no info line.
        Assert.Equal(["[Host] Refused 4 more connections while that host held the slot"], cap.Of(LogLevel.Info));
        Assert.Equal(4, cap.Of(LogLevel.Debug).Count(m => m.StartsWith("[Host] Refused a second", StringComparison.Ordinal)));
    }
}
