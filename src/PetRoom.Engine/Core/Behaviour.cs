using System.Collections;
using System.Reflection;

namespace PetRoom.Engine;

/// <summary>
/// A component with a per-frame life: Awake, OnEnable, Start (before its first Update), Update,
/// LateUpdate, OnDisable, OnDestroy, and the app's pause and focus notifications. It owns frame-spread
/// tasks and delayed calls, which end with it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnabledCalled { get; set; }
    internal int UpdateSlot { get; set; } = -1;
    internal int LateUpdateSlot { get; set; } = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OwnerWorld?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Tasks run while the object is active, even when the behaviour itself is disabled.</summary>
    internal bool CanRunTasks => !IsDestroyed && OwnerWorld is not null && GameObject.ActiveInHierarchy;

    /// <summary>Sets the flag without lifecycle work, for objects not yet in a world.</summary>
    internal bool EnabledSilently { set => _enabled = value; }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && OwnerWorld is not null && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Set on a behaviour that must run none of its own code (a second instance of a singleton).</summary>
    internal bool Silenced { get; set; }

    internal void CallAwake()
    {
        if (BeforeAwake()) Awake();
    }

    internal void CallOnEnable() { if (!Silenced) OnEnable(); }
    internal void CallStart() { if (!Silenced) Start(); }
    internal void CallUpdate() { if (!Silenced) Update(); }
    internal void CallLateUpdate() { if (!Silenced) LateUpdate(); }
    internal void CallOnDisable() { if (!Silenced) OnDisable(); }

    internal void CallOnDestroy()
    {
        if (Silenced) return;
        try
        {
            OnDestroy();
        }
        finally
        {
            AfterOnDestroy();
        }
    }

    internal void CallOnApplicationPause(bool paused) { if (!Silenced) OnApplicationPause(paused); }
    internal void CallOnApplicationFocus(bool focused) { if (!Silenced) OnApplicationFocus(focused); }
    internal void CallOnApplicationQuit() { if (!Silenced) OnApplicationQuit(); }

    /// <summary>Engine work before Awake; false silences the behaviour for good.</summary>
    private protected virtual bool BeforeAwake() => true;

    /// <summary>Engine work after OnDestroy, even when OnDestroy failed.</summary>
    private protected virtual void AfterOnDestroy() { }

    /// <summary>Starts a frame-spread task; it runs to its first wait now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var world = OwnerWorld ?? throw new InvalidOperationException("A template cannot run tasks.");
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
            throw new InvalidOperationException($"Task cannot start: {Name} is inactive.");
        return world.Scheduler.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) OwnerWorld?.Scheduler.Stop(coroutine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) OwnerWorld?.Scheduler.Stop(this, routine);
    }

    public void StopAllCoroutines() => OwnerWorld?.Scheduler.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after a delay on the game clock.</summary>
    public void Invoke(string methodName, float delaySeconds) => InvokeRepeating(methodName, delaySeconds, -1f);

    /// <summary>Calls the method after a delay, then every <paramref name="repeatRate"/> seconds (a negative rate calls once).</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatRate)
    {
        var world = OwnerWorld ?? throw new InvalidOperationException("A template cannot schedule calls.");
        var method = FindInvokable(GetType(), methodName);
        if (method is null)
        {
            Log.Warning($"[Engine] Invoke: {GetType().Name}.{methodName} has no parameterless method of that name");
            return;
        }
        world.Invokes.Schedule(this, methodName, method, delaySeconds, repeatRate);
    }

    public void CancelInvoke() => OwnerWorld?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => OwnerWorld?.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => OwnerWorld?.Invokes.IsScheduled(this, null) ?? false;

    public bool IsInvoking(string methodName) => OwnerWorld?.Invokes.IsScheduled(this, methodName) ?? false;

    private static MethodInfo? FindInvokable(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
