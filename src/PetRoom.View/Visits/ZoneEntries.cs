namespace PetRoom.View;

/// <summary>
/// Who has just come into a zone: fed, each frame, with what is inside now, it returns those that were not inside the
/// frame before. Leaving and coming back counts as a new entry.
/// </summary>
public sealed class ZoneEntries<T> where T : class
{
    private HashSet<T> inside = new(ReferenceEqualityComparer.Instance);
    private HashSet<T> next = new(ReferenceEqualityComparer.Instance);
    private readonly List<T> entered = [];

    /// <summary>Those of <paramref name="now"/> that were not inside before; valid until the next call.</summary>
    public IReadOnlyList<T> Update(IReadOnlyList<T> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        entered.Clear();
        next.Clear();
        for (var i = 0; i < now.Count; i++)
        {
            var item = now[i];
            if (!next.Add(item)) continue;
            if (!inside.Contains(item)) entered.Add(item);
        }
        (inside, next) = (next, inside);
        return entered;
    }
}
