/*
 * Checks when HarnessRun starts the tests it was given, by stepping a world by hand and reading
 * the log. ViewSends plays the view's events to the host, Step moves the frames on and Ran lists
 * the tests started so far. Tests wait for unity.ready, then run one a frame, unless one has to be
 * answered first or the wait runs out.
 */
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests;

// When the app's harness runs its tests, told only by what the view sends the host (no scene here: the tests'
// dispatches just log that no dispatcher is there).
public sealed class HarnessRunTests : IDisposable
{
    private readonly World _world = new(new ManualClock());
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        // The capture ends first, so it takes in nothing logged while the world is disposed.
        _log.Dispose();
        _world.Dispose();
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _world.Step(1d / 60);
    }

    private void ViewSends(string eventName)
    {
        try
        {
            _world.Host.CallStatic("c", "ReceiveMessageFromUnity", "{\"event\":\"" + eventName + "\",\"data\":{}}");
        }
        catch (HostCallException)
        {
            // No host is attached: the observer has heard it all the same.
        }
    }

    /// <summary>
    /// Keeps the last word of each matching line, which is the test's name, in the order logged.
    /// </summary>
    private List<string> Ran() => [.. _log.Messages.Where(m => m.StartsWith("[Desktop] Harness test ", StringComparison.Ordinal)).Select(m => m[(m.LastIndexOf(' ') + 1)..])];

    [Fact]
    public void Tests_wait_for_unity_ready_then_run_one_a_frame_in_order()
    {
        // Test6 is listed twice and must run twice.
        var run = HarnessRun.Attach(_world, ["Test6", "Test5", "Test6"], null);
        Step(5);
        Assert.Empty(Ran());

        ViewSends("unity.ready");
        Step();
        Assert.Equal(["Test6"], Ran());
        Step(2);
        Assert.Equal(["Test6", "Test5", "Test6"], Ran());
        // The last test having run isn't enough: SettleFrames more frames have to pass.
        Assert.False(run.IsSettled);
        Step(HarnessRun.SettleFrames);
        Assert.True(run.IsSettled);
    }

    [Fact]
    public void A_test_that_builds_a_room_is_answered_before_the_next_one_runs()
    {
        HarnessRun.Attach(_world, ["Test3Owner", "Test5"], null);
        ViewSends("unity.ready");
        Step(10);
        Assert.Equal(["Test3Owner"], Ran());

        // A failed room counts as an answer too; what holds Test5 back is the silence, for ten
        // frames here.
        ViewSends("room.init.failed");
        Step();
        Assert.Equal(["Test3Owner", "Test5"], Ran());
    }

    [Fact]
    public void A_view_that_never_answers_gets_its_tests_after_the_wait_with_a_warning()
    {
        HarnessRun.Attach(_world, ["Test5"], null);
        // One frame short of the limit nothing may run; the next frame starts the test.
        Step(HarnessRun.MaxWaitFrames - 1);
        Assert.Empty(Ran());
        Step();
        Assert.Equal(["Test5"], Ran());
        Assert.Contains(_log.Of(LogLevel.Warning), m => m.StartsWith("[Desktop] No answer from the view after 600 frames; running Test5", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_tests_nothing_waits_and_the_harness_is_in_the_room()
    {
        var run = HarnessRun.Attach(_world, [], null);
        Assert.True(run.IsSettled);
        Assert.NotNull(_world.Find(HarnessRun.ObjectName)?.GetComponent<RoomAPITest>());
        // With nothing to wait for, no observer is left listening on the host.
        Assert.Null(_world.Host.Observer);
    }
}
