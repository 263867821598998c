namespace PetRoom.View;

/// <summary>
/// The most pieces one host furniture list may hold. A room is built in one step and its navigation mesh carved
/// from every piece, so a list far beyond any real room would hold the view up for its whole build: such a list is
/// refused whole rather than cut, since the host would not know which pieces were left out.
/// </summary>
public static class FurnitureListCap
{
    public const int MaxPieces = 1000;

    /// <summary>The error line for a list of <paramref name="count"/> pieces from <paramref name="source"/>, or null when it fits.</summary>
    public static string? Refusal(string source, int? count)
        => count > MaxPieces
            ? $"[JNI] {source}: furnitureList has {count} pieces, more than the {MaxPieces} a room may hold; the list is refused and the furniture left as it is"
            : null;
}
