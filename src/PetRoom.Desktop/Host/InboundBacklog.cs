namespace PetRoom.Desktop;

/// <summary>
/// How much host text one connection may have waiting in the world's queue. Past the limit its reader waits for
/// the frame to take some before it reads on, so a host that sends faster than the view delivers is slowed by its
/// own stream (the socket's window, the pipe's buffer) instead of growing the view's memory. One frame larger than
/// the limit still goes when nothing else waits.
/// </summary>
internal sealed class InboundBacklog
{
    private readonly object _gate = new();
    private readonly long _maxChars;
    private long _queued;

    public InboundBacklog(long maxChars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChars, 1);
        _maxChars = maxChars;
    }

    /// <summary>64 Mi characters (128 MiB of text).</summary>
    public const long DefaultMaxChars = 64L * 1024 * 1024;

    public long Queued
    {
        get
        {
            lock (_gate) return _queued;
        }
    }

    /// <summary>Takes room for <paramref name="chars"/> if it is there now.</summary>
    public bool TryAdd(long chars)
    {
        lock (_gate) return TryAddLocked(chars);
    }

    /// <summary>Waits until there is room for <paramref name="chars"/> (the world gives some back), then takes it.</summary>
    public void Add(long chars)
    {
        lock (_gate)
        {
            while (!TryAddLocked(chars)) Monitor.Wait(_gate);
        }
    }

    public void Remove(long chars)
    {
        lock (_gate)
        {
            _queued = Math.Max(0, _queued - chars);
            Monitor.PulseAll(_gate);
        }
    }

    private bool TryAddLocked(long chars)
    {
        if (_queued > 0 && _queued + chars > _maxChars) return false;
        _queued += chars;
        return true;
    }
}
