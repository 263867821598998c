/*
 * Checks how queued host calls are spread over frames when they take longer than the time budget
 * of one frame. The budget is measured on a timer separate from the world's clock, and only
 * SlowReceiver advances it, by a fixed cost per call, so the split is exact. Tests post a batch,
 * step the world and look at the frame in which each call arrived, at the log or at the released
 * buffers.
 */
using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Core;

public sealed class HostCallBudgetTests : IDisposable
{
    private readonly World _world = new(new ManualClock());
    /// <summary>
    /// Stepping the world does not move this clock, so the time a call seems to take is just what
    /// the receiver adds.
    /// </summary>
    private readonly ManualClock _timer = new();

    public HostCallBudgetTests()
    {
        _world.HostCallTimer = _timer;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Takes a fixed time of the host-call timer per call and notes the frame each call arrived in.</summary>
    internal sealed class SlowReceiver : Behaviour
    {
        public readonly List<(int Frame, string Text)> Got = [];
        public ManualClock? Timer;
        public double CostSeconds;

        /// <summary>
        /// The frame is noted before the timer moves, and Timer must be set before the first call
        /// arrives.
        /// </summary>
        public void OnMessage(string text)
        {
            Got.Add((Time.FrameCount, text));
            Timer!.Advance(CostSeconds);
        }
    }

    private SlowReceiver Receiver(double costMs)
    {
        var r = new GameObject("Bridge", _world).AddComponent<SlowReceiver>();
        r.Timer = _timer;
        r.CostSeconds = costMs / 1000;
        return r;
    }

    /// <summary>
    /// The budget is checked between calls, not before a call is known to fit. With 3 ms calls and
    /// 8 ms the timer reads 3, 6, then 9, so three go per frame and ten calls split 3, 3, 3, 1.
    /// </summary>
    [Theory]
    [InlineData(3.0, 10, 8.0, new[] { 3, 3, 3, 1 })]
    [InlineData(20.0, 3, 8.0, new[] { 1, 1, 1 })] // one call over the budget still goes, one per frame
    [InlineData(0.0, 50, 8.0, new[] { 50 })]
    [InlineData(3.0, 10, 0.0, new[] { 10 })] // no limit
    public void Calls_spread_over_frames_by_the_budget_and_keep_their_order(double costMs, int calls, double budgetMs, int[] perFrame)
    {
        _world.HostCallBudgetSeconds = budgetMs / 1000;
        var r = Receiver(costMs);
        _world.Step(0.016); // started
        for (var i = 0; i < calls; i++) _world.PostHostCall("Bridge", nameof(SlowReceiver.OnMessage), i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Two steps more than needed, so that a call delivered late or twice would show in the
        // counts.
        for (var f = 0; f < perFrame.Length + 2; f++) _world.Step(0.016);

        Assert.Equal(Enumerable.Range(0, calls).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), r.Got.Select(g => g.Text));
        var counts = r.Got.GroupBy(g => g.Frame).OrderBy(g => g.Key).Select(g => g.Count()).ToArray();
        Assert.Equal(perFrame, counts);
        Assert.Equal(0, _world.PendingHostCalls);
    }

    [Fact]
    public void A_backlog_is_told_once_when_it_starts_and_once_when_it_clears()
    {
        using var cap = Log.Capture();
        Receiver(3.0);
        _world.Step(0.016);
        for (var burst = 0; burst < 2; burst++)
        {
            // The default budget also lets three 3 ms calls through, so the first frame leaves 27
            // of 30 and the burst needs 10 frames. The 15 steps clear it before the next burst,
            // giving one start and one end message for each.
            for (var i = 0; i < 30; i++) _world.PostHostCall("Bridge", nameof(SlowReceiver.OnMessage), "x");
            _world.StepFrames(15, 0.016);
        }
        var infos = cap.Messages.Where(m => m.Contains("[Engine] Host call", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, infos.Count);
        Assert.Contains("27 wait", infos[0], StringComparison.Ordinal);
        Assert.Contains("30 calls over 10 frames", infos[1], StringComparison.Ordinal);
        Assert.Contains("faster than", infos[2], StringComparison.Ordinal);
        Assert.Contains("cleared", infos[3], StringComparison.Ordinal);
    }

    [Fact]
    public void Calls_left_waiting_still_give_their_buffers_back_when_the_world_ends()
    {
        Receiver(20.0);
        _world.Step(0.016);
        var released = 0;
        for (var i = 0; i < 5; i++) _world.PostHostCall("Bridge", nameof(SlowReceiver.OnMessage), "abc".AsMemory(), () => released++);
        _world.Step(0.016);
        // One 20 ms call uses up the frame's budget, so four calls are still queued when the world
        // is disposed, and their buffers have to come back from there.
        Assert.Equal(1, released);
        _world.Dispose();
        Assert.Equal(5, released);
    }
}
