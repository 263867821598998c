namespace PetRoom.Desktop;

/// <summary>Order of blended draws: by queue, then sorting order, then back to front.</summary>
internal static class DrawOrder
{
    /// <summary>Cached, so sorting a span with it allocates nothing (an IComparer would be wrapped in a new delegate per sort).</summary>
    public static readonly Comparison<DrawItem> Comparison = Compare;

    public static int Compare(DrawItem x, DrawItem y)
    {
        var c = x.Queue.CompareTo(y.Queue);
        if (c != 0) return c;
        c = x.SortingOrder.CompareTo(y.SortingOrder);
        return c != 0 ? c : y.Depth.CompareTo(x.Depth);
    }
}
