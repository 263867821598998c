namespace PetRoom.HostClient;

/// <summary>The last lines of a stream, for error messages and a look back.</summary>
internal sealed class RecentLines(int capacity)
{
    private readonly Lock _lock = new();
    private readonly Queue<string> _lines = new();

    public void Add(string line)
    {
        lock (_lock)
        {
            _lines.Enqueue(line);
            if (_lines.Count > capacity) _lines.Dequeue();
        }
    }

    public IReadOnlyList<string> Last(int count)
    {
        lock (_lock) return [.. _lines.Skip(Math.Max(0, _lines.Count - count))];
    }
}
