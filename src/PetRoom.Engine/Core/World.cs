using System.Collections.Concurrent;

namespace PetRoom.Engine;

/// <summary>
/// One running scene: its objects, clocks, tasks and services. Components reach it through their own object
/// (<see cref="Component.World"/>); the static helpers (<see cref="Time"/>, <see cref="GameObject.Find"/>…) read the
/// world current on this thread, so worlds run side by side.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    private readonly SlotRegistry<GameObject> _objects = new(static g => g.ObjectSlot, static (g, slot) => g.ObjectSlot = slot);
    private readonly SlotRegistry<GameObject> _roots = new(static g => g.RootSlot, static (g, slot) => g.RootSlot = slot);
    private readonly ConcurrentQueue<HostCall> _hostCalls = new();
    private readonly List<Action>[] _hooks = new List<Action>[Enum.GetValues<FramePhase>().Length];
    private readonly Dictionary<Type, Behaviour> _singletons = [];

    public World(IClock? clock = null)
    {
        Clock = clock ?? new SystemClock();
        Time = new FrameTime(Clock);
        Scheduler = new TaskScheduler(this);
        Invokes = new InvokeScheduler(this);
        for (var i = 0; i < _hooks.Length; i++) _hooks[i] = [];
        InitServices();
    }

    /// <summary>
    /// The world whose code runs on this thread: the one that last ran a frame here (or was made current), and, while
    /// a world runs a component's callback outside a frame (a scene load, an object made by a test), that world.
    /// Building a world does not make it current.
    /// </summary>
    public static World? Current => _current;

    public IClock Clock { get; }

    public FrameTime Time { get; }

    public FramePhase Phase { get; private set; }

    internal TaskScheduler Scheduler { get; }

    internal InvokeScheduler Invokes { get; }

    public int RunningTaskCount => Scheduler.RunningCount;

    /// <summary>Every live object, roots and children, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Makes this the world that static helpers on this thread use.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Makes this world current until the scope ends, then puts back the one before (work done for it outside a frame).</summary>
    internal CurrentScope Enter()
    {
        var scope = new CurrentScope(_current);
        _current = this;
        return scope;
    }

    internal readonly struct CurrentScope(World? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    /// <summary>Registers work of an engine service at one step of every frame (navigation carving, physics sync, input).</summary>
    public void AddHook(FramePhase phase, Action action) => _hooks[(int)phase].Add(action);

    public void RemoveHook(FramePhase phase, Action action) => _hooks[(int)phase].Remove(action);

    partial void InitServices();

    internal void Register(GameObject go)
    {
        _objects.Add(go);
        _roots.Add(go);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    public GameObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            var path = name.TrimStart('/');
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var root in _roots)
            {
                if (root.Name != rootName) continue;
                var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in _objects)
            if (go.Name == name && go.ActiveInHierarchy && !go.IsBeingDestroyed) return go;
        return null;
    }

    /// <summary>Any object of that name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in _objects)
            if (go.Name == name && !go.IsBeingDestroyed) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (go.CompareTag(tag) && go.ActiveInHierarchy && !go.IsBeingDestroyed) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (go.CompareTag(tag) && go.ActiveInHierarchy && !go.IsBeingDestroyed) list.Add(go);
        return [.. list];
    }

    /// <summary>The same objects as <see cref="FindGameObjectsWithTag(string)"/>, put into <paramref name="results"/> (cleared first) without a new array.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var go in _objects)
            if (go.CompareTag(tag) && go.ActiveInHierarchy && !go.IsBeingDestroyed) results.Add(go);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var go in _objects)
        {
            if (go.IsBeingDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Behaviour b || b.Enabled)) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        var buffer = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsBeingDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            buffer.Clear();
            go.GetComponents(buffer);
            foreach (var c in buffer)
                if (includeInactive || c is not Behaviour b || b.Enabled) list.Add(c);
        }
        return list;
    }

    /// <summary>The live instance registered for a singleton type, if any.</summary>
    public T? GetSingleton<T>() where T : Behaviour
        => _singletons.TryGetValue(typeof(T), out var b) && !b.IsDestroyed ? (T)b : null;

    /// <summary>
    /// Claims the singleton slot for <paramref name="candidate"/>. False when another live instance holds it;
    /// the caller then removes itself.
    /// </summary>
    public bool TryClaimSingleton<T>(T candidate) where T : Behaviour
    {
        var live = GetSingleton<T>();
        if (live is not null && live != candidate) return false;
        _singletons[typeof(T)] = candidate;
        return true;
    }

    public void ReleaseSingleton<T>(T instance) where T : Behaviour
    {
        if (_singletons.TryGetValue(typeof(T), out var b) && b == instance) _singletons.Remove(typeof(T));
    }

    /// <summary>Queues a host call (object name, public method, one string) for delivery at the start of the next frame. Thread-safe.</summary>
    public void PostHostCall(string objectName, string methodName, string argument)
        => _hostCalls.Enqueue(new HostCall(objectName, methodName, argument, default, null));

    /// <summary>
    /// Queues a host call whose argument is text in a borrowed buffer (a large host line), delivered at the start of
    /// the next frame without making it a string where the target can take it: a public method
    /// <paramref name="methodName"/>(<see cref="ReadOnlyMemory{T}"/> of char) is preferred, otherwise the text becomes
    /// one string for the (string) method. The receiving method must not keep the memory after it returns.
    /// <paramref name="release"/> (giving the buffer back) runs exactly once, right after the delivery, whatever its
    /// outcome, or when the world is disposed with the call still queued. Thread-safe.
    /// </summary>
    public void PostHostCall(string objectName, string methodName, ReadOnlyMemory<char> argument, Action? release)
    {
        _hostCalls.Enqueue(new HostCall(objectName, methodName, null, argument, release));
        // A reader thread may post while the world shuts down: whatever is left is released, not lost.
        if (Volatile.Read(ref _disposed)) ReleaseQueuedHostCalls();
    }

    public int PendingHostCalls => _hostCalls.Count;

    /// <summary>Time one frame may spend delivering host calls (default 8 ms); the rest wait, in order. 0: no limit.</summary>
    public double HostCallBudgetSeconds
    {
        get => _hostCallPacing.BudgetSeconds;
        set => _hostCallPacing.BudgetSeconds = value;
    }

    /// <summary>The clock the host-call budget is measured on: the world's own unless one is set (a test steps it from its handlers).</summary>
    public IClock HostCallTimer
    {
        get => _hostCallTimer ?? Clock;
        set => _hostCallTimer = value;
    }

    private readonly HostCallPacing _hostCallPacing = new(DefaultHostCallBudgetSeconds);
    private IClock? _hostCallTimer;

    public const double DefaultHostCallBudgetSeconds = 0.008;

    private bool _disposed;

    public void Dispose()
    {
        // A full fence, so a post racing with this sees the flag or leaves its call for the drain below.
        Interlocked.Exchange(ref _disposed, true);
        ReleaseQueuedHostCalls();
        NotifyQuit();
        foreach (var root in _roots.ToArray()) DestroyObjectNow(root);
        if (_current == this) _current = null;
        DisposeServices();
    }

    partial void DisposeServices();

    /// <summary>One queued call: its argument is <see cref="Text"/>, or, when that is null, <see cref="Memory"/> until <see cref="Release"/>.</summary>
    private readonly record struct HostCall(string ObjectName, string MethodName, string? Text, ReadOnlyMemory<char> Memory, Action? Release);
}
