using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Routes host envelopes by event name to the handlers registered for that name, in registration order.
/// The envelope is scanned as text, never parsed: the host relies on exactly this reading, quirks included.
/// </summary>
public sealed class ProtocolDispatcher : SingletonBehaviour<ProtocolDispatcher>
{
    private const string EmptyData = "{}";

    // The envelope's keys with their quotes, so a dispatch builds no search text.
    private const string EventKey = "\"event\"";
    private const string DataKey = "\"data\"";

    private readonly Dictionary<string, List<DispatchEntry>> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<string, string>>> _typedHandlers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dispatchingEvents = new(StringComparer.Ordinal);

    // Envelopes that arrive in a frame before the start-up registrations are done (host calls are delivered before
    // Start on the first frame); dispatched in arrival order once every start-up step of that frame has run. Null
    // once released.
    private List<string>? _heldUntilStarted = [];

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Log.Debug("[Dispatcher] ProtocolDispatcher 初始化完成");
    }

    protected override void Start()
    {
        RegisterAndroidToUnityHandlers();
        Log.Debug("[Dispatcher] ProtocolDispatcher ready");
    }

    protected override void Update()
    {
        if (_heldUntilStarted is not { } held) return;
        _heldUntilStarted = null;
        foreach (var json in held)
        {
            try
            {
                Dispatch(json);
            }
            #pragma warning disable CA1031 // one broken envelope must not lose the envelopes held behind it
            catch (Exception ex)
            #pragma warning restore CA1031
            {
                Log.Error("[Dispatcher] held envelope failed: " + ex.Message);
            }
        }
    }

    protected override void OnDestroy()
    {
        _handlers.Clear();
        _typedHandlers.Clear();
    }

    /// <summary>Appends a handler that receives the event's data text.</summary>
    public void RegisterHandler(string eventName, Action<string> handler)
    {
        Append(_handlers, eventName, new DispatchEntry(handler, null));
        Log.Debug("[Dispatcher] 注册处理器: " + eventName);
    }

    /// <summary>
    /// Appends a handler that reads the event's data where it lies in the envelope (<paramref name="reader"/>), for
    /// events whose data is too large to copy out; <paramref name="handler"/>, the same operation on text, is its
    /// identity, so unregistering <paramref name="handler"/> removes it.
    /// </summary>
    public void RegisterHandler(string eventName, Action<string> handler, Action<ReadOnlyMemory<char>> reader)
    {
        Append(_handlers, eventName, new DispatchEntry(handler, reader));
        Log.Debug("[Dispatcher] 注册处理器: " + eventName);
    }

    /// <summary>Appends a handler that receives the event name, then the data text.</summary>
    public void RegisterTypedHandler(string eventName, Action<string, string> handler)
    {
        Append(_typedHandlers, eventName, handler);
        Log.Info("[Dispatcher] 注册类型处理器: " + eventName);
    }

    /// <summary>Removes every entry equal to <paramref name="handler"/> (same method on the same object); the list stays.</summary>
    public void UnregisterHandler(string eventName, Action<string> handler)
    {
        if (_handlers.TryGetValue(eventName, out var list)) list.RemoveAll(e => Equals(e.Handler, handler));
    }

    public void UnregisterTypedHandler(string eventName, Action<string, string> handler) => Remove(_typedHandlers, eventName, handler);

    /// <summary>Routes one envelope to its handlers; each handler's failure is logged and the others still run.</summary>
    public void Dispatch(string json) => Dispatch(json.AsMemory());

    /// <summary>
    /// <see cref="Dispatch(string)"/> on an envelope in a borrowed buffer (a large host line), which is read during the
    /// call only: the handlers that take text get their data as a string, a range reader gets the range, and an
    /// envelope held for later is copied first.
    /// </summary>
    public void Dispatch(ReadOnlyMemory<char> json)
    {
        if (json.IsEmpty)
        {
            Log.Warning("[Dispatcher] 收到空JSON");
            return;
        }
        if (_heldUntilStarted is { } held && !IsDestroyed && World.Phase != FramePhase.Idle)
        {
            held.Add(json.ToString());
            return;
        }
        var eventName = ExtractJsonField(json.Span, EventKey);
        // The data stays a range of the envelope; it becomes a string only for a handler that takes text.
        var dataRange = ExtractJsonObject(json, DataKey);
        string? data = null;
        if (string.IsNullOrEmpty(eventName))
        {
            Log.Warning(string.Concat("[Dispatcher] 无法解析event字段: ", json.Span));
            return;
        }
        if (!_dispatchingEvents.Add(eventName))
        {
            Log.Info("[Dispatcher] 跳过重入事件: " + eventName);
            return;
        }
        try
        {
            var handled = false;
            // The walk uses the list's own enumerator: changing the list from inside a handler fails the
            // dispatch loudly instead of silently skipping or repeating handlers.
            if (_handlers.TryGetValue(eventName, out var plain) && plain.Count > 0)
            {
                handled = true;
                foreach (var entry in plain)
                {
                    if (entry.Handler is null) continue;
                    try
                    {
                        if (entry.Reader is { } reader) reader(dataRange);
                        else entry.Handler(data ??= dataRange.ToString());
                    }
                    #pragma warning disable CA1031 // each handler is isolated: one failing handler must not stop the others or the view
                    catch (Exception ex)
                    #pragma warning restore CA1031
                    {
                        Log.Error("[Dispatcher] 处理器异常 [" + eventName + "]: " + ex.Message);
                    }
                }
            }
            if (_typedHandlers.TryGetValue(eventName, out var typed) && typed.Count > 0)
            {
                handled = true;
                data ??= dataRange.ToString();
                foreach (var handler in typed)
                {
                    if (handler is null) continue;
                    try
                    {
                        handler(eventName, data);
                    }
                    #pragma warning disable CA1031 // each handler is isolated: one failing handler must not stop the others or the view
                    catch (Exception ex)
                    #pragma warning restore CA1031
                    {
                        Log.Error("[Dispatcher] 类型处理器异常 [" + eventName + "]: " + ex.Message);
                    }
                }
            }
            if (!handled) Log.Warning("[Dispatcher] 未注册处理器: " + eventName);
        }
        finally
        {
            _dispatchingEvents.Remove(eventName);
        }
    }

    private void RegisterAndroidToUnityHandlers()
    {
        var jni = JNIToAndroidManager.Instance;
        if (jni is null)
        {
            Log.Error("[Dispatcher] JNIToAndroidManager.Instance 为空，无法注册事件处理器！");
            return;
        }
        RegisterHandler("furniture.generate", jni.OnFurnitureGenerate);
        RegisterHandler("furniture.place", jni.OnFurniturePlace);
        RegisterHandler("room.furniture.place", jni.OnFurniturePlace);
        RegisterHandler("room.init", jni.OnRoomInit);
        RegisterHandler("room.leave", jni.OnRoomLeave);
        RegisterHandler("decorate.enter", jni.OnDecorateEnter);
        RegisterHandler("decorate.exit", jni.OnDecorateExit);
        RegisterHandler("room.positions.sync", jni.OnPositionsSync);
        RegisterHandler("room.furniture.updated", jni.OnFurnitureUpdated);
        RegisterHandler("room.decorate.save.request", jni.OnDecorateSaveRequest);
        RegisterHandler("room.furniture.save.result", jni.OnFurnitureSaveResult);
        RegisterHandler("room.decorate.cancel", jni.OnDecorateCancel);
        RegisterHandler("room.decorate.locked", jni.OnDecorateLocked);
        RegisterHandler("room.error", jni.OnRoomError, jni.ReadRoomError);
        RegisterHandler("room.furniture.catalog.request", jni.OnFurnitureCatalogRequest);
        RegisterHandler("room.pet.switch", jni.OnPetSwitch);
        Log.Debug($"[Dispatcher] 已注册 {_handlers.Count} 个 Android→Unity 事件处理器");
    }

    private static void Append<T>(Dictionary<string, List<T>> table, string eventName, T handler)
    {
        if (!table.TryGetValue(eventName, out var list))
        {
            list = [];
            table[eventName] = list;
        }
        list.Add(handler);
    }

    private static void Remove<T>(Dictionary<string, List<T>> table, string eventName, T handler) where T : Delegate
    {
        if (table.TryGetValue(eventName, out var list)) list.RemoveAll(h => Equals(h, handler));
    }

    /// <summary>The event name: the quoted text after the key <paramref name="quotedKey"/> (in its quotes), or null.</summary>
    private static string? ExtractJsonField(ReadOnlySpan<char> json, string quotedKey) => EnvelopeScanner.FindString(json, quotedKey);

    /// <summary>
    /// The balanced object or array after the key <paramref name="quotedKey"/> (in its quotes), otherwise "{}"; as a
    /// range of the envelope, so reading it copies nothing.
    /// </summary>
    private static ReadOnlyMemory<char> ExtractJsonObject(ReadOnlyMemory<char> json, string quotedKey)
        => EnvelopeScanner.TryFindObject(json.Span, quotedKey, out var start, out var length) ? json.Slice(start, length) : EmptyData.AsMemory();
}
