using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace PetRoom.Engine;

public sealed partial class World
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Overrides = new();

    private readonly List<Behaviour?> _updaters = [];
    private readonly List<Behaviour?> _lateUpdaters = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = [];
    private int _updaterHoles;

    /// <summary>The copy map the next clone into this world borrows (null while one is lent out).</summary>
    internal ObjectCloner.Scratch? CloneScratch { get; set; }

    /// <summary>Moves a tree built outside any world (template clone, scene file) into this one and wakes it.</summary>
    internal void Adopt(GameObject root, Transform? parent, bool worldPositionStays)
    {
        root.AttachToWorld(this);
        RegisterTree(root);
        if (parent is not null)
        {
            // Parent first while still "inactive" in bookkeeping terms, then wake once.
            root.Transform.SetParentSilently(parent, worldPositionStays);
            _roots.Remove(root);
        }
        AttachTree(root);
        if (root.ActiveInHierarchy) OnActiveChanged(root, true);
    }

    /// <summary>
    /// Moves a loaded scene's root trees into this world and then wakes them in order: every object of the scene
    /// can be found from the first Awake on, as one that looks for a scene object at creation expects.
    /// </summary>
    internal void AdoptScene(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
        {
            root.AttachToWorld(this);
            RegisterTree(root);
        }
        foreach (var root in roots)
        {
            AttachTree(root);
            if (root.ActiveInHierarchy) OnActiveChanged(root, true);
        }
    }

    private void RegisterTree(GameObject go)
    {
        _objects.Add(go);
        if (go.Transform.Parent is null) _roots.Add(go);
        foreach (var child in go.Transform.Children) RegisterTree(child.GameObject);
    }

    // Attaching only registers each component with its world's services and changes no tree, so the tree is
    // walked as it stands rather than listed first.
    private static void AttachTree(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) components[i].OnAttachedInternal();
        var transform = go.Transform;
        for (var i = 0; i < transform.ChildCount; i++) AttachTree(transform.GetChild(i).GameObject);
    }

    internal void OnComponentAdded(Component c)
    {
        c.OnAttachedInternal();
        if (c is Behaviour b && c.GameObject.ActiveInHierarchy) Wake(b);
        else if (c is not Behaviour && c.GameObject.ActiveInHierarchy) c.OnActiveChangedInternal(true);
    }

    /// <summary>Awake (once), then OnEnable when enabled, then queues Start.</summary>
    private void Wake(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            AddToUpdateLists(b);
            Guard(b, "Awake", static x => x.CallAwake());
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Guard(b, "OnEnable", static x => x.CallOnEnable());
            QueueStart(b);
        }
    }

    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued) return;
        b.StartQueued = true;
        _pendingStart.Add(b);
    }

    private void AddToUpdateLists(Behaviour b)
    {
        var o = Overrides.GetOrAdd(b.GetType(), static t => (Declares(t, "Update"), Declares(t, "LateUpdate")));
        if (o.Update) { b.UpdateSlot = _updaters.Count; _updaters.Add(b); }
        if (o.LateUpdate) { b.LateUpdateSlot = _lateUpdaters.Count; _lateUpdaters.Add(b); }
    }

    private static bool Declares(Type t, string name)
        => t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Wake(b);
        else Disable(b);
    }

    internal void OnParentChanged(GameObject go, bool wasActive)
    {
        if (go.Transform.Parent is null) _roots.Add(go);
        else _roots.Remove(go);
        var isActive = go.ActiveInHierarchy;
        if (isActive != wasActive) OnActiveChanged(go, isActive);
    }

    /// <summary>Runs enable or disable work over a subtree whose active-in-hierarchy state just flipped.</summary>
    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (go.IsBeingDestroyed) return;
        // Callbacks may add or remove components and children, so each list is walked as it was on entry; the
        // snapshots are pooled, as every object of every clone passes through here.
        var components = Snapshot(go.Components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                if (c is Behaviour b)
                {
                    if (active) Wake(b);
                    else Sleep(b);
                }
                else c.OnActiveChangedInternal(active);
                if (go.ActiveInHierarchy != active) return; // a callback flipped it back
            }
        }
        finally
        {
            Release(components, componentCount);
        }
        var children = Snapshot(go.Transform.Children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
                if (children[i].GameObject.ActiveSelf) OnActiveChanged(children[i].GameObject, active);
        }
        finally
        {
            Release(children, childCount);
        }
    }

    private static Transform[] Snapshot(ChildList list, out int count)
    {
        count = list.Count;
        if (count == 0) return [];
        var array = ArrayPool<Transform>.Shared.Rent(count);
        for (var i = 0; i < count; i++) array[i] = list[i];
        return array;
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return [];
        var array = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) array[i] = list[i];
        return array;
    }

    private static void Release<T>(T[] array, int count)
    {
        if (array.Length == 0) return;
        Array.Clear(array, 0, count);
        ArrayPool<T>.Shared.Return(array);
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Guard(b, "OnDisable", static x => x.CallOnDisable());
    }

    private void Sleep(Behaviour b)
    {
        Disable(b);
        // Tasks end when their object is deactivated; scheduled calls survive.
        Scheduler.StopAll(b);
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void QueueDestroy(EngineObject obj, float delaySeconds)
        => _delayedDestroy.Add((obj, Time.GameTimeAsDouble + delaySeconds));

    private void RunDestruction()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due > Time.GameTimeAsDouble) continue;
                QueueDestroy(_delayedDestroy[i].Target);
                _delayedDestroy.RemoveAt(i);
            }
        }
        // OnDestroy may destroy more; those go in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (!o.IsDestroyed) o.DestroyNow();
        }
        _destroyQueue.Clear();
    }

    internal void DestroyObjectNow(GameObject root)
    {
        if (root.IsDestroyed || root.IsBeingDestroyed) return;
        var tree = new List<GameObject>();
        CollectTree(root, tree);
        var wasActive = root.ActiveInHierarchy;
        if (wasActive)
        {
            foreach (var go in tree)
            {
                if (!go.ActiveInHierarchy) continue;
                var sleeping = Snapshot(go.Components, out var count);
                try
                {
                    for (var i = 0; i < count; i++)
                        if (sleeping[i] is Behaviour b) Sleep(b);
                }
                finally
                {
                    Release(sleeping, count);
                }
            }
        }
        foreach (var go in tree) go.IsBeingDestroyed = true;
        foreach (var go in tree)
        {
            var finishing = Snapshot(go.Components, out var count);
            try
            {
                for (var i = 0; i < count; i++) FinishComponent(finishing[i]);
            }
            finally
            {
                Release(finishing, count);
            }
        }
        root.Transform.DetachFromParentSilently();
        foreach (var go in tree)
        {
            _objects.Remove(go);
            _roots.Remove(go);
            go.MarkDestroyed();
        }
    }

    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.Children) CollectTree(c.GameObject, into);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && c.GameObject.ActiveInHierarchy) Sleep(b);
        FinishComponent(c);
        c.GameObject.DetachComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.Awoken) Guard(b, "OnDestroy", static x => x.CallOnDestroy());
            Scheduler.StopAll(b);
            Invokes.Cancel(b, null);
            if (b.UpdateSlot >= 0) { _updaters[b.UpdateSlot] = null; b.UpdateSlot = -1; _updaterHoles++; }
            if (b.LateUpdateSlot >= 0) { _lateUpdaters[b.LateUpdateSlot] = null; b.LateUpdateSlot = -1; _updaterHoles++; }
            foreach (var kv in _singletons)
            {
                if (kv.Value != b) continue;
                _singletons.Remove(kv.Key);
                break;
            }
        }
        try
        {
            c.OnRemovedInternal();
        }
        #pragma warning disable CA1031 // one component's teardown fault must not leave the rest of the object half destroyed
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            Log.Error($"[Engine] Removing {c.GetType().Name} failed: {ex.Message}");
        }
        c.IsDestroyed = true;
    }

    private void CompactUpdateLists()
    {
        if (_updaterHoles == 0) return;
        Compact(_updaters, static (b, i) => b.UpdateSlot = i);
        Compact(_lateUpdaters, static (b, i) => b.LateUpdateSlot = i);
        _updaterHoles = 0;
    }

    private static void Compact(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w] = b;
            setSlot(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Runs one lifecycle call; a failure is logged and the world goes on.</summary>
    /// <summary>
    /// Runs one callback of a behaviour with this world current on the thread (so code called from a scene load or a
    /// test, outside any frame, sees its own world) and with its failure logged, never escaping into the engine.
    /// </summary>
    private void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        var previous = _current;
        _current = this;
        try
        {
            call(b);
        }
#pragma warning disable CA1031 // a component's fault is logged and the frame goes on: one bad component must not stop the view
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"[Engine] {b.GetType().Name}.{what} on {b.GameObject.Name} failed: {ex.Message}\n{ex}");
        }
        finally
        {
            _current = previous;
        }
    }
}
