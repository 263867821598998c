using System.Collections;

namespace PetRoom.Engine;

/// <summary>A running frame-spread task; yielded by another task it is awaited.</summary>
public sealed class Coroutine
{
    internal enum WaitKind
    {
        None,
        NextFrame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        Until,
        While,
        Task,
    }

    private IEnumerator[] _stack = new IEnumerator[4];

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        _stack[0] = routine;
        Depth = 1;
    }

    public Behaviour Owner { get; }

    /// <summary>The iterator the task was started with.</summary>
    public IEnumerator Routine { get; }

    /// <summary>True once the task has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal int Depth { get; private set; }
    internal WaitKind Wait { get; set; }
    internal int EarliestFrame { get; set; }
    internal double Deadline { get; set; }
    internal Func<bool>? Condition { get; set; }
    internal Coroutine? Awaited { get; set; }

    internal IEnumerator Top => _stack[Depth - 1];

    internal void Push(IEnumerator nested)
    {
        if (Depth == _stack.Length) Array.Resize(ref _stack, Depth * 2);
        _stack[Depth++] = nested;
    }

    internal void Pop() => _stack[--Depth] = null!;
}
