namespace PetRoom.HostClient;

/// <summary>
/// Items that arrived and were not yet taken, and the waits for items still to come. A wait first looks at what
/// already arrived (oldest first), so an answer that came before the wait began is not lost; each item goes to
/// one wait only. Holds at most <c>capacity</c> items, dropping the oldest.
/// </summary>
internal sealed class Inbox<T>
    where T : class
{
    private readonly Lock _lock = new();
    private readonly LinkedList<T> _items = new();
    private readonly List<Waiter> _waiters = [];
    private readonly int _capacity;
    private Func<string, Exception>? _closed;

    public Inbox(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
    }

    public void Add(T item)
    {
        Waiter? taker = null;
        List<(Waiter Waiter, Exception Error)>? failed = null;
        lock (_lock)
        {
            if (_closed is not null) return;
            for (var i = 0; i < _waiters.Count && taker is null; i++)
            {
                var waiter = _waiters[i];
                if (!TryMatch(waiter.Match, item, out var error))
                {
                    if (error is null) continue;
                    (failed ??= []).Add((waiter, error));
                    _waiters.RemoveAt(i--);
                    continue;
                }
                taker = waiter;
                _waiters.RemoveAt(i);
            }
            if (taker is null)
            {
                _items.AddLast(item);
                if (_items.Count > _capacity) _items.RemoveFirst();
            }
        }
        if (failed is not null) foreach (var (waiter, error) in failed) waiter.Result.TrySetException(error);
        taker?.Result.TrySetResult(item);
    }

    /// <summary>The first item (already here or still to come) that <paramref name="match"/> accepts, taken out of the inbox.</summary>
    /// <param name="awaited">What is awaited, for the messages of a time-out or a closed inbox.</param>
    /// <param name="timedOut">Makes the time-out's exception.</param>
    public async Task<T> TakeAsync(Func<T, bool> match, string awaited, TimeSpan timeout, Func<Exception> timedOut, CancellationToken cancellationToken)
    {
        var waiter = new Waiter(match) { Awaited = awaited };
        lock (_lock)
        {
            for (var node = _items.First; node is not null; node = node.Next)
            {
                if (!match(node.Value)) continue;
                _items.Remove(node);
                return node.Value;
            }
            if (_closed is not null) throw _closed(awaited);
            _waiters.Add(waiter);
        }
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(timeout);
        await using (timer.Token.Register(() =>
        {
            if (!Withdraw(waiter)) return;
            if (cancellationToken.IsCancellationRequested) waiter.Result.TrySetCanceled(cancellationToken);
            else waiter.Result.TrySetException(timedOut());
        }).ConfigureAwait(false))
        {
            return await waiter.Result.Task.ConfigureAwait(false);
        }
    }

    /// <summary>No more items: every wait, now and later, fails with the exception made for what it awaits.</summary>
    public void Close(Func<string, Exception> reason)
    {
        Waiter[] waiting;
        lock (_lock)
        {
            if (_closed is not null) return;
            _closed = reason;
            waiting = [.. _waiters];
            _waiters.Clear();
        }
        foreach (var waiter in waiting) waiter.Result.TrySetException(reason(waiter.Awaited ?? "an event"));
    }

    private bool Withdraw(Waiter waiter)
    {
        lock (_lock) return _waiters.Remove(waiter);
    }

    private static bool TryMatch(Func<T, bool> match, T item, out Exception? error)
    {
        error = null;
#pragma warning disable CA1031 // a caller's predicate that throws fails that caller's wait, not the reader
        try
        {
            return match(item);
        }
        catch (Exception ex)
        {
            error = ex;
            return false;
        }
#pragma warning restore CA1031
    }

    private sealed class Waiter(Func<T, bool> match)
    {
        public Func<T, bool> Match { get; } = match;

        public string? Awaited { get; init; }

        public TaskCompletionSource<T> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
