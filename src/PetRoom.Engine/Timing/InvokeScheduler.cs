/*
 * Holds delayed and repeating calls on behaviours and fires them once the world's game clock
 * reaches their due time. Schedule appends an entry, Cancel only flags matching ones, and RunDue
 * fires what is due, then sweeps the flagged entries out. RunDue walks the list by index while
 * component code may schedule or cancel, so entries are removed only after the walk.
 */
using System.Reflection;

namespace PetRoom.Engine;

/// <summary>Calls scheduled by method name on the game clock (Invoke, InvokeRepeating).</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Repeat;
        public int EarliestFrame;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = [];
    private int _cancelled;

    public InvokeScheduler(World world)
    {
        _world = world;
    }

    public void Schedule(Behaviour owner, string name, MethodInfo method, float delay, float repeat)
    {
        // Binding to the owner once here spares a reflection call on each run; a method that does
        // not fit a parameterless void delegate throws here, before anything is added.
        var call = method.CreateDelegate<Action>(owner);
        // A negative delay counts as zero, and even a zero delay waits a frame: scheduled in frame
        // 10, the call runs in frame 11 at the earliest.
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Call = call,
            Due = _world.Time.GameTimeAsDouble + Math.Max(0f, delay),
            Repeat = repeat,
            EarliestFrame = _world.Time.FrameCount + 1,
        });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
        {
            // Skipping entries already flagged keeps _cancelled equal to the number of flags set;
            // a null name matches all of the owner's calls.
            if (e.Cancelled || e.Owner != owner || (name is not null && e.Name != name)) continue;
            e.Cancelled = true;
            _cancelled++;
        }
    }

    public bool IsScheduled(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Runs the calls that are due; a call scheduled during this pass waits for the next frame.</summary>
    public void RunDue()
    {
        var now = _world.Time.GameTimeAsDouble;
        var frame = _world.Time.FrameCount;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                _cancelled++;
                continue;
            }
            if (frame < e.EarliestFrame || now < e.Due) continue;
            // Inactive owners keep their schedule but skip the call, as a disabled object does nothing.
            if (e.Repeat > 0f)
            {
                // Stepping from the due time, not from now, stops drift: due 1.0, repeat 0.5, run
                // at 1.1 gives 1.5 next. After a long stall the missed calls catch up one per
                // frame.
                e.Due += e.Repeat;
                e.EarliestFrame = frame + 1;
            }
            else
            {
                // Flagged before the call, so IsScheduled no longer reports it from inside. A
                // one-shot that falls due while its owner is inactive is used up without running.
                e.Cancelled = true;
                _cancelled++;
            }
            if (!e.Owner.GameObject.ActiveInHierarchy) continue;
            try
            {
                e.Call();
            }
            #pragma warning disable CA1031 // a scheduled call is component code: its fault is logged and the frame goes on
            catch (Exception ex)
            #pragma warning restore CA1031
            {
                Log.Error($"[Engine] Scheduled call {e.Owner.GetType().Name}.{e.Name} failed: {ex.Message}\n{ex}");
            }
        }
        if (_cancelled > 0)
        {
            _entries.RemoveAll(static e => e.Cancelled);
            _cancelled = 0;
        }
    }
}
