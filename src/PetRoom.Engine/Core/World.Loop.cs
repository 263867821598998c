using System.Buffers;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace PetRoom.Engine;

public sealed partial class World
{
    private static readonly ConcurrentDictionary<(Type, string, Type), MethodInfo?> HostMethods = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Delegate?> HostCalls = new();

    /// <summary>
    /// Runs one frame: host calls, input, Start of new behaviours, Update, tasks, scheduled calls,
    /// LateUpdate, engine late work, end-of-frame tasks, deferred destruction. Rendering follows outside.
    /// </summary>
    public void Step()
    {
        MakeCurrent();
        Time.BeginFrame();

        Phase = FramePhase.HostCalls;
        DeliverHostCalls();
        RunHooks(FramePhase.HostCalls);

        Phase = FramePhase.Input;
        RunHooks(FramePhase.Input);

        Phase = FramePhase.Start;
        RunStarts();
        RunHooks(FramePhase.Start);

        Phase = FramePhase.Update;
        RunUpdaters(_updaters, "Update", static x => x.CallUpdate());
        RunHooks(FramePhase.Update);

        Phase = FramePhase.Tasks;
        Scheduler.ResumeAfterUpdate();

        Phase = FramePhase.ScheduledCalls;
        Invokes.RunDue();

        Phase = FramePhase.LateUpdate;
        RunUpdaters(_lateUpdaters, "LateUpdate", static x => x.CallLateUpdate());
        RunHooks(FramePhase.LateUpdate);

        Phase = FramePhase.EngineLate;
        RunHooks(FramePhase.EngineLate);

        Phase = FramePhase.EndOfFrame;
        Scheduler.ResumeEndOfFrame();
        RunHooks(FramePhase.EndOfFrame);

        Phase = FramePhase.Destruction;
        RunDestruction();
        RunHooks(FramePhase.Destruction);
        CompactUpdateLists();
        Scheduler.Compact();

        Phase = FramePhase.Idle;
    }

    /// <summary>Advances a manual clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds)
    {
        if (Clock is not ManualClock manual) throw new InvalidOperationException("Only a world on a manual clock can be stepped by a fixed time.");
        manual.Advance(seconds);
        Step();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each on a manual clock.</summary>
    public void StepFrames(int frames, double seconds = 1d / 60d)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>One per-frame call over started, active behaviours; those added during the pass wait for the next frame.</summary>
    private void RunUpdaters(List<Behaviour?> list, string what, Action<Behaviour> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.IsActiveAndEnabled) continue;
            Guard(b, what, call);
        }
    }

    private void RunHooks(FramePhase phase)
    {
        var hooks = _hooks[(int)phase];
        for (var i = 0; i < hooks.Count; i++)
        {
            try
            {
                hooks[i]();
            }
            #pragma warning disable CA1031 // a service's frame work is isolated like a component's: the frame goes on
            catch (Exception ex)
            #pragma warning restore CA1031
            {
                Log.Error($"[Engine] {phase} work failed: {ex.Message}\n{ex}");
            }
        }
    }

    private void RunStarts()
    {
        // Start may create objects; they start in this same pass, before their first Update.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled) continue; // queued again when enabled
            b.Started = true;
            Guard(b, "Start", static x => x.CallStart());
        }
        _pendingStart.Clear();
    }

    private void DeliverHostCalls()
    {
        // Calls posted while delivering wait for the next frame; so do those past the frame's budget, in order.
        var n = _hostCalls.Count;
        var timer = HostCallTimer;
        _hostCallPacing.BeginFrame(timer.Now);
        for (var i = 0; i < n && _hostCallPacing.MayDeliver(timer.Now) && _hostCalls.TryDequeue(out var call); i++)
        {
            _hostCallPacing.Delivered();
            if (call.Text is not null)
            {
                SendMessage(call.ObjectName, call.MethodName, call.Text);
                continue;
            }
            try
            {
                SendMessage(call.ObjectName, call.MethodName, call.Memory);
            }
            finally
            {
                call.Release?.Invoke();
            }
        }
        if (_hostCallPacing.EndFrame(_hostCalls.Count, out var detail) is { } line) Log.Info(line);
        if (detail is not null && Log.MinimumLevel <= LogLevel.Debug) Log.Debug(detail);
    }

    /// <summary>Gives back the buffers of calls that will never be delivered.</summary>
    private void ReleaseQueuedHostCalls()
    {
        while (_hostCalls.TryDequeue(out var call)) call.Release?.Invoke();
    }

    /// <summary>
    /// Calls the public method <paramref name="methodName"/>(string) on the components of the active object
    /// named <paramref name="objectName"/>. False, with a warning, when there is no such object or method.
    /// </summary>
    public bool SendMessage(string objectName, string methodName, string argument)
        => Deliver(objectName, methodName, argument, default, memoryFirst: false);

    /// <summary>
    /// Calls <paramref name="methodName"/> with text in a borrowed buffer on the components of the active object named
    /// <paramref name="objectName"/>: the public method(<see cref="ReadOnlyMemory{T}"/> of char) where a component has
    /// one, else its (string) method with the text made a string once. The methods must not keep the memory. False,
    /// with a warning, when there is no such object or method.
    /// </summary>
    public bool SendMessage(string objectName, string methodName, ReadOnlyMemory<char> argument)
        => Deliver(objectName, methodName, null, argument, memoryFirst: true);

    private bool Deliver(string objectName, string methodName, string? text, ReadOnlyMemory<char> memory, bool memoryFirst)
    {
        var go = Find(objectName);
        if (go is null)
        {
            Log.Warning($"[Engine] Host call {objectName}.{methodName}: no active object of that name");
            return false;
        }
        var delivered = false;
        // A copy, since a handler may add or remove components; rented, so a host call allocates nothing of its own.
        var count = go.Components.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) components[i] = go.Components[i];
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                var type = c.GetType();
                if (memoryFirst && HostMethod<ReadOnlyMemory<char>>(type, methodName) is { } withMemory)
                {
                    delivered = true;
                    Invoke(withMemory, c, memory, objectName, methodName);
                    continue;
                }
                if (HostMethod<string>(type, methodName) is not { } withText) continue;
                delivered = true;
                Invoke(withText, c, text ??= memory.ToString(), objectName, methodName);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        if (!delivered) Log.Warning($"[Engine] Host call {objectName}.{methodName}: no public method {methodName}(string) on that object");
        return delivered;
    }

    private static void Invoke<T>(Action<Component, T> method, Component target, T argument, string objectName, string methodName)
    {
#pragma warning disable CA1031 // a host call's failure is the handler's, logged here; it must never stop the frame
        try
        {
            method(target, argument);
        }
        catch (Exception ex)
        {
            Log.Error($"[Engine] Host call {objectName}.{methodName} failed: {ex.Message}\n{ex}");
        }
#pragma warning restore CA1031
    }

    /// <summary>The public instance method <paramref name="name"/>(<typeparamref name="T"/>) of a component type as a call, made once per type.</summary>
    private static Action<Component, T>? HostMethod<T>(Type type, string name)
        => (Action<Component, T>?)HostCalls.GetOrAdd((type, name, typeof(T)), static key =>
        {
            var method = HostMethod(key.Item1, key.Item2, key.Item3);
            if (method is null) return null;
            var target = Expression.Parameter(typeof(Component));
            var argument = Expression.Parameter(typeof(T));
            var call = Expression.Call(Expression.Convert(target, key.Item1), method, argument);
            return Expression.Lambda<Action<Component, T>>(call, target, argument).Compile();
        });

    private static MethodInfo? HostMethod(Type type, string name, Type parameter)
        => HostMethods.GetOrAdd((type, name, parameter), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, [key.Item3]));

    /// <summary>Tells every awake behaviour on an active object that the app was paused or resumed.</summary>
    public void NotifyApplicationPause(bool paused) => Broadcast(b => b.CallOnApplicationPause(paused), "OnApplicationPause");

    public void NotifyApplicationFocus(bool focused) => Broadcast(b => b.CallOnApplicationFocus(focused), "OnApplicationFocus");

    public void NotifyQuit() => Broadcast(static b => b.CallOnApplicationQuit(), "OnApplicationQuit");

    private void Broadcast(Action<Behaviour> call, string what)
    {
        foreach (var go in _objects.ToArray())
        {
            if (go.IsBeingDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components.ToArray())
                if (c is Behaviour { Awoken: true, IsDestroyed: false } b) Guard(b, what, call);
        }
    }

    /// <summary>Removes every object not kept across scene loads, at once; the caller then builds the new scene.</summary>
    public void UnloadSceneObjects()
    {
        foreach (var root in _roots.ToArray())
            if (!root.KeepOnLoad) DestroyObjectNow(root);
    }
}
