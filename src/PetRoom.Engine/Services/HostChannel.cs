namespace PetRoom.Engine;

/// <summary>The host side of the channel: receives static calls on a named class and method with one string.</summary>
public interface IHostEndpoint
{
    /// <summary>Delivers one call; throws when the host cannot take it (unknown class or method, host failure).</summary>
    void CallStatic(string className, string methodName, string argument);
}

/// <summary>Thrown when a host call cannot be made, as a missing host class would be.</summary>
public sealed class HostCallException : Exception
{
    public HostCallException()
    {
    }

    public HostCallException(string message) : base(message)
    {
    }

    public HostCallException(string message, Exception inner) : base(message, inner)
    {
    }
}

/// <summary>
/// Outbound calls to the host application: a static method of a named host class with one string.
/// With no host attached every call fails, exactly as a missing host class would.
/// </summary>
public sealed class HostChannel
{
    private volatile IHostEndpoint? _endpoint;

    public IHostEndpoint? Endpoint
    {
        get => _endpoint;
        set => _endpoint = value;
    }

    public bool IsAttached => _endpoint is not null;

    private int _arrivals;

    /// <summary>How many times a host has connected to the endpoint since start-up.</summary>
    public int Arrivals => Volatile.Read(ref _arrivals);

    /// <summary>A host has (re)connected, so a call may go through again; from any thread.</summary>
    public void NotifyArrived() => Interlocked.Increment(ref _arrivals);

    /// <summary>Hears every call (class, method, argument) before it goes to the host, whether or not one is attached.</summary>
    public Action<string, string, string>? Observer { get; set; }

    /// <summary>Calls the host; throws <see cref="HostCallException"/> (or the endpoint's own failure) when it cannot.</summary>
    public void CallStatic(string className, string methodName, string argument)
    {
        Observer?.Invoke(className, methodName, argument);
        var endpoint = _endpoint ?? throw new HostCallException($"Host class not found: {className} (no host attached)");
        endpoint.CallStatic(className, methodName, argument);
    }
}
