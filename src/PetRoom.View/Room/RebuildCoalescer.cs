namespace PetRoom.View;

/// <summary>
/// Whole-room rebuilds asked for while host calls are being delivered, held until the delivery is over. Each
/// rebuild first removes all furniture, so when a later one arrives before the held one was built, the held one is
/// moot: only the last list is built, and the completions of all of them run after it, in the order they were asked
/// for, so every request still gets its own single answer, as if each had been built and at once replaced.
/// </summary>
public sealed class RebuildCoalescer
{
    private readonly List<Action?> _completions = [];
    private IReadOnlyList<FurnitureNetData?>? _list;
    private bool _preserveLocalPlayer;

    /// <summary>A rebuild is held.</summary>
    public bool HasPending => _completions.Count > 0;

    /// <summary>Holds one rebuild; a rebuild already held gives way to it but keeps its completion, first.</summary>
    public void Hold(IReadOnlyList<FurnitureNetData?>? list, Action? onComplete, bool preserveLocalPlayer)
    {
        // One request that leaves the local pet alone keeps it alone, as two rebuilds running together would.
        _preserveLocalPlayer = HasPending ? _preserveLocalPlayer || preserveLocalPlayer : preserveLocalPlayer;
        _list = list;
        _completions.Add(onComplete);
    }

    /// <summary>The rebuild to run for everything held, and how many requests it stands for; false when nothing is held.</summary>
    public bool TryTake(out IReadOnlyList<FurnitureNetData?>? list, out IReadOnlyList<Action?> completions, out bool preserveLocalPlayer)
    {
        list = _list;
        preserveLocalPlayer = _preserveLocalPlayer;
        if (!HasPending)
        {
            completions = [];
            return false;
        }
        completions = [.. _completions];
        _completions.Clear();
        _list = null;
        _preserveLocalPlayer = false;
        return true;
    }
}
