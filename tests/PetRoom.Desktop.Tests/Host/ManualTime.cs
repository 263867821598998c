/*
 * Supplies time to code that takes a TimeProvider, but moves only when Advance is called.
 * CreateTimer registers timers, and Advance moves the clock, picks the due ones and runs their
 * callbacks on the calling thread. One lock guards the clock, the list and the timers' due times.
 */
namespace PetRoom.Desktop.Tests.Host;

/// <summary>A clock for the transports' time-outs that moves only when a test says so; due timers fire in <see cref="Advance"/>.</summary>
internal sealed class ManualTime : TimeProvider
{
    private readonly Lock _lock = new();
    private readonly List<Timer> _timers = [];
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (_lock) return _ticks;
    }

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch + TimeSpan.FromTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        // A due time of zero does not fire here; the timer waits for the next Advance.
        timer.Change(dueTime, period);
        lock (_lock) _timers.Add(timer);
        return timer;
    }

    /// <summary>Moves the clock on and runs, on this thread, every timer that came due (periodic ones once).</summary>
    public void Advance(TimeSpan by)
    {
        List<Timer> due;
        lock (_lock)
        {
            _ticks += by.Ticks;
            due = _timers.Where(t => t.DueAt is { } at && at <= _ticks).ToList();
            // The next due time counts from the new clock reading: with a period of 1 s, a jump
            // from 0 to 5 s fires once and sets 6 s.
            foreach (var t in due) t.DueAt = t.Period is { } p ? _ticks + p : null;
        }
        // Callbacks run outside the lock, so one may wait for another thread that reads this
        // clock.
        foreach (var t in due) t.Fire();
    }

    private sealed class Timer(ManualTime time, TimerCallback callback, object? state) : ITimer
    {
        public long? DueAt { get; set; }

        public long? Period { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (time._lock)
            {
                DueAt = dueTime == Timeout.InfiniteTimeSpan ? null : time._ticks + dueTime.Ticks;
                Period = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? null : period.Ticks;
            }
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (time._lock)
            {
                DueAt = null;
                time._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
