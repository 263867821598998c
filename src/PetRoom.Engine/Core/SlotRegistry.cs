using System.Collections;

namespace PetRoom.Engine;

/// <summary>
/// A world's list of objects (all of them, its roots, its renderers…) in the order they joined: adding, removing and
/// the membership test take constant time, since each item keeps its slot. A removal leaves a hole that the next
/// positional read closes in one pass, so a room destroying hundreds of pieces shifts the list once, not once
/// per piece. Enumeration skips holes; closing them while an enumeration runs fails it, as changing a list would.
/// </summary>
internal sealed class SlotRegistry<T>(Func<T, int> slotOf, Action<T, int> setSlot) : IReadOnlyList<T>
    where T : class
{
    private T?[] _items = new T?[64];
    private int _length;
    private int _holes;
    private int _compactions;

    public int Count => _length - _holes;

    public T this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)_length) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index]!;
        }
    }

    public void Add(T go)
    {
        if (Contains(go)) return;
        if (_length == _items.Length)
        {
            Compact();
            if (_length == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        SetSlot(go, _length);
        _items[_length++] = go;
    }

    public bool Remove(T go)
    {
        if (!Contains(go)) return false;
        _items[SlotOf(go)] = null;
        SetSlot(go, -1);
        _holes++;
        return true;
    }

    public bool Contains(T go)
    {
        var slot = SlotOf(go);
        return slot >= 0 && slot < _length && ReferenceEquals(_items[slot], go);
    }

    public int IndexOf(T go)
    {
        if (!Contains(go)) return -1;
        Compact();
        return SlotOf(go);
    }

    public T[] ToArray()
    {
        var array = new T[Count];
        var w = 0;
        for (var i = 0; i < _length; i++)
            if (_items[i] is { } go) array[w++] = go;
        return array;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _length; r++)
        {
            if (_items[r] is not { } go) continue;
            _items[w] = go;
            SetSlot(go, w);
            w++;
        }
        Array.Clear(_items, w, _length - w);
        _length = w;
        _holes = 0;
        _compactions++;
    }

    private int SlotOf(T go) => slotOf(go);

    private void SetSlot(T go, int slot) => setSlot(go, slot);

    /// <summary>Walks the live objects in order; fails when the holes were closed meanwhile.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly SlotRegistry<T> _registry;
        private readonly int _compactions;
        private int _index;

        internal Enumerator(SlotRegistry<T> registry)
        {
            registry.Compact();
            _registry = registry;
            _compactions = registry._compactions;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_registry._compactions != _compactions)
                throw new InvalidOperationException("The list was changed while it was being enumerated.");
            while (++_index < _registry._length)
            {
                if (_registry._items[_index] is not { } go) continue;
                Current = go;
                return true;
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public readonly void Dispose()
        {
        }
    }
}
