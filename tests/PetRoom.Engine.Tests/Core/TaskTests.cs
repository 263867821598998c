/*
 * Pins when coroutines and calls scheduled by name run, and when they end. Steps and the Host
 * behaviour write to one journal, with the frame number and often the world's phase, so a test can
 * read where in a frame a task resumed. Tests start a task between frames or inside an Update,
 * step the world with fixed time steps, then compare the journal or the task's IsDone. Many run
 * one frame first, so the host has started and its own entries have known places.
 */
using System.Collections;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Core;

public sealed class TaskTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly World _world;
    private readonly List<string> _log = [];

    public TaskTests()
    {
        _world = TestWorld.Create(_clock);
    }

    public void Dispose() => _world.Dispose();

    private sealed class Host : Behaviour
    {
        public List<string> Log = [];
        public int Ticks;

        protected override void Update() => Log.Add($"{Time.FrameCount}:Update");

        protected override void LateUpdate() => Log.Add($"{Time.FrameCount}:LateUpdate");

        /// <summary>
        /// Frame and game time both go into the entry, so one string proves when the call fired.
        /// </summary>
        public void Ping() => Log.Add($"{Time.FrameCount}:Ping@{Time.GameTime:F1}");

        public void Tick() => Ticks++;
    }

    private Host MakeHost()
    {
        var h = new GameObject("host").AddComponent<Host>();
        // Swaps the host's own list for the test's, so updates and task steps share one order.
        h.Log = _log;
        return h;
    }

    /// <summary>
    /// Logs on both sides of a single wait. The part before the yield runs inside StartCoroutine,
    /// so its entry shows the caller's phase, Idle between frames; the part after it shows the
    /// phase that resumes the task.
    /// </summary>
    private IEnumerator Steps(object? wait, string tag)
    {
        _log.Add($"{Time.FrameCount}:{tag}-begin@{World.Current!.Phase}");
        yield return wait;
        _log.Add($"{Time.FrameCount}:{tag}-resume@{World.Current!.Phase}");
    }

    [Fact]
    public void A_task_runs_to_its_first_wait_at_once_and_a_null_wait_resumes_after_the_next_update()
    {
        var h = MakeHost();
        _world.Step(0.1);
        h.StartCoroutine(Steps(null, "t"));
        Assert.Equal("1:t-begin@Idle", _log[^1]);
        _world.Step(0.1);
        // The resume falls between Update and LateUpdate of the following frame.
        Assert.Equal(["1:Update", "1:LateUpdate", "1:t-begin@Idle", "2:Update", "2:t-resume@Tasks", "2:LateUpdate"], _log);
    }

    [Fact]
    public void A_task_started_in_update_does_not_resume_in_the_same_frame()
    {
        var h = MakeHost();
        _world.Step(0.1);
        var started = false;
        var go = new GameObject("starter").AddComponent<Starter>();
        // The flag starts the task just once, from within frame 2's Update. Tasks are resumed
        // later in that same frame, so without a rule against it the null wait would end there; it
        // must end in frame 3.
        go.Action = () => { if (!started) { started = true; h.StartCoroutine(Steps(null, "t")); } };
        _world.Step(0.1);
        Assert.DoesNotContain(_log, l => l.Contains("t-resume", StringComparison.Ordinal));
        _world.Step(0.1);
        Assert.Contains("3:t-resume@Tasks", _log);
    }

    private sealed class Starter : Behaviour
    {
        public Action? Action;

        protected override void Update() => Action?.Invoke();
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_in_the_same_frame_when_yielded_before_it()
    {
        var h = MakeHost();
        _world.Step(0.1);
        // Yielded between frames, so the first end of frame it meets is that of frame 2, after
        // LateUpdate.
        h.StartCoroutine(Steps(WaitForEndOfFrame.Instance, "e"));
        _world.Step(0.1);
        Assert.Equal(["1:Update", "1:LateUpdate", "1:e-begin@Idle", "2:Update", "2:LateUpdate", "2:e-resume@EndOfFrame"], _log);
    }

    [Fact]
    public void Seconds_waits_count_on_their_own_clocks()
    {
        var h = MakeHost();
        _world.Step(0.1);
        // Both waits begin in frame 1. Two more steps give 0.2, short of 0.25, and the third gives
        // 0.3, so both resume in frame 4.
        h.StartCoroutine(Steps(new WaitForSeconds(0.25f), "game"));
        h.StartCoroutine(Steps(new WaitForSecondsRealtime(0.25f), "real"));
        _world.Step(0.1);
        _world.Step(0.1);
        Assert.DoesNotContain(_log, l => l.Contains("resume", StringComparison.Ordinal));
        _world.Step(0.1);
        Assert.Contains("4:game-resume@Tasks", _log);
        Assert.Contains("4:real-resume@Tasks", _log);
    }

    [Fact]
    public void The_real_time_wait_ignores_the_time_scale()
    {
        var h = MakeHost();
        // At half speed a 0.1 step adds 0.05 of game time. After two steps the real wait has seen
        // 0.2 and is over, while the game wait has seen 0.1 of its 0.15. The last check comes
        // after four steps, at 0.2, and so avoids the exact limit at step three.
        _world.Time.TimeScale = 0.5f;
        _world.Step(0.1);
        h.StartCoroutine(Steps(new WaitForSeconds(0.15f), "game"));
        h.StartCoroutine(Steps(new WaitForSecondsRealtime(0.15f), "real"));
        _world.StepFrames(2, 0.1);
        Assert.Contains(_log, l => l.Contains("real-resume", StringComparison.Ordinal));
        Assert.DoesNotContain(_log, l => l.Contains("game-resume", StringComparison.Ordinal));
        _world.StepFrames(2, 0.1);
        Assert.Contains(_log, l => l.Contains("game-resume", StringComparison.Ordinal));
    }

    [Fact]
    public void A_zero_second_wait_still_waits_one_frame()
    {
        var h = MakeHost();
        _world.Step(0.1);
        // The delay is already over, yet the task must not run on inside StartCoroutine.
        h.StartCoroutine(Steps(new WaitForSeconds(0f), "z"));
        Assert.DoesNotContain(_log, l => l.Contains("resume", StringComparison.Ordinal));
        _world.Step(0.1);
        Assert.Contains("2:z-resume@Tasks", _log);
    }

    private IEnumerator Outer()
    {
        _log.Add($"{Time.FrameCount}:outer-begin");
        // Yielding an enumerator runs it as part of this task. It begins in the same frame as the
        // outer one, and the outer goes on in the frame where the inner ends, with no extra frame
        // lost.
        yield return Steps(null, "inner");
        _log.Add($"{Time.FrameCount}:outer-end");
    }

    [Fact]
    public void A_nested_task_runs_inline_and_the_outer_continues_when_it_ends()
    {
        var h = MakeHost();
        _world.Step(0.1);
        var co = h.StartCoroutine(Outer());
        _world.Step(0.1);
        Assert.Equal(["1:Update", "1:LateUpdate", "1:outer-begin", "1:inner-begin@Idle", "2:Update", "2:inner-resume@Tasks", "2:outer-end", "2:LateUpdate"], _log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void A_task_can_await_another_task_and_a_condition()
    {
        var h = MakeHost();
        var flag = false;
        var child = h.StartCoroutine(Steps(new WaitUntil(() => flag), "child"));
        // Here the wait is the handle of another running task, so the parent ends only after the
        // child.
        var parent = h.StartCoroutine(Steps(child, "parent"));
        _world.StepFrames(3);
        Assert.False(parent.IsDone);
        flag = true;
        // Two frames, so the test does not depend on whether the parent notices the child's end in
        // the same frame or the next.
        _world.StepFrames(2);
        Assert.True(child.IsDone);
        Assert.True(parent.IsDone);
        var whileFlag = h.StartCoroutine(Steps(new WaitWhile(() => flag), "while"));
        _world.StepFrames(2);
        Assert.False(whileFlag.IsDone);
        flag = false;
        _world.Step(0.1);
        Assert.True(whileFlag.IsDone);
    }

    /// <summary>
    /// Logs once inside StartCoroutine and then once a frame until stopped, so a test must clear
    /// the journal before counting frames.
    /// </summary>
    private static IEnumerator Forever(List<string> log, string tag)
    {
        while (true)
        {
            log.Add(tag);
            yield return null;
        }
    }

    [Fact]
    public void Stopping_one_or_all_tasks()
    {
        var h = MakeHost();
        var a = h.StartCoroutine(Forever(_log, "a"));
        var routine = Forever(_log, "b");
        h.StartCoroutine(routine);
        h.StartCoroutine(Forever(_log, "c"));
        h.StopCoroutine(a);
        // A task can be stopped by the enumerator it was started with as well as by its handle.
        h.StopCoroutine(routine);
        _log.Clear();
        _world.Step(0.1);
        Assert.Equal(["1:Update", "c", "1:LateUpdate"], _log);
        h.StopAllCoroutines();
        _world.Step(0.1);
        // Skips the three entries of the previous frame, which rightly include "c".
        Assert.DoesNotContain("c", _log.Skip(3));
        Assert.True(a.IsDone);
        Assert.Equal(0, _world.RunningTaskCount);
    }

    [Fact]
    public void Tasks_end_with_their_owner_destroyed_or_deactivated_but_not_disabled()
    {
        var h = MakeHost();
        var t = h.StartCoroutine(Forever(_log, "t"));
        // Disabling the behaviour leaves its tasks running; deactivating its object ends them at
        // once, without a Step.
        h.Enabled = false;
        _world.Step(0.1);
        Assert.False(t.IsDone);
        h.GameObject.SetActive(false);
        Assert.True(t.IsDone);
        h.GameObject.SetActive(true);
        // The host is still disabled here: starting a task needs an active object, not an enabled
        // behaviour.
        var u = h.StartCoroutine(Forever(_log, "u"));
        EngineObject.Destroy(h.GameObject);
        _world.Step(0.1);
        Assert.True(u.IsDone);
        // A destroyed owner refuses new tasks with an exception.
        Assert.Throws<InvalidOperationException>(() => h.StartCoroutine(Forever(_log, "v")));
    }

    [Fact]
    public void A_failing_task_is_logged_and_stopped()
    {
        using var cap = Log.Capture();
        var h = MakeHost();
        var co = h.StartCoroutine(Failing());
        _world.Step(0.1);
        Assert.True(co.IsDone);
        Assert.Contains(cap.Of(LogLevel.Error), m => m.Contains("task broke", StringComparison.Ordinal));

        static IEnumerator Failing()
        {
            // Gets the task past StartCoroutine, so the exception is thrown while the world is
            // stepping and not in the test's own call.
            yield return null;
            throw new InvalidOperationException("task broke");
        }
    }

    [Fact]
    public void Scheduled_calls_by_name_fire_on_the_game_clock_and_can_be_cancelled()
    {
        var h = MakeHost();
        // Due at 0.25: not yet at 0.2 after two frames, so it fires in the third at 0.3.
        h.Invoke(nameof(Host.Ping), 0.25f);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        Assert.False(h.IsInvoking(nameof(Host.Tick)));
        _world.StepFrames(2, 0.1);
        Assert.DoesNotContain(_log, l => l.Contains("Ping", StringComparison.Ordinal));
        _world.Step(0.1);
        Assert.Contains("3:Ping@0.3", _log);
        Assert.False(h.IsInvoking());

        // Called at game time 0.3, so the ticks are due at 0.35, 0.45 and so on to 0.75. Five
        // frames reach 0.8 and give five ticks; the 0.05 offset keeps the due times clear of the
        // frame edges.
        h.InvokeRepeating(nameof(Host.Tick), 0.05f, 0.1f);
        _world.StepFrames(5, 0.1);
        Assert.Equal(5, h.Ticks);
        h.CancelInvoke(nameof(Host.Tick));
        _world.StepFrames(3, 0.1);
        Assert.Equal(5, h.Ticks);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void Scheduled_calls_end_with_their_owner_and_unknown_names_warn()
    {
        using var cap = Log.Capture();
        var h = MakeHost();
        // The name is checked when the call is scheduled: the warning is there before any frame
        // runs, and nothing is thrown.
        h.Invoke("NoSuchMethod", 0.1f);
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("NoSuchMethod", StringComparison.Ordinal));
        h.Invoke(nameof(Host.Tick), 0.1f);
        // Destroying just the component drops its pending call; three frames reach 0.3, well past
        // the 0.1 delay, with no tick.
        EngineObject.Destroy(h);
        _world.StepFrames(3, 0.1);
        Assert.Equal(0, h.Ticks);
    }
}
