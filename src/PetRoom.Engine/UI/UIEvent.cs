namespace PetRoom.Engine;

/// <summary>Listeners called in the order they were added; one that throws is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A copy: a listener may add or remove listeners (clicks are rare, the copy is cheap).
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            #pragma warning disable CA1031 // a click listener is component code: its fault must not stop the other listeners
            catch (Exception ex)
            #pragma warning restore CA1031
            {
                Log.Error($"[UI] Click listener failed: {ex.Message}\n{ex}");
            }
        }
    }
}
