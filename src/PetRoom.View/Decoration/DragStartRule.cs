namespace PetRoom.View;

/// <summary>What a held press on the selected piece turns into once it has travelled.</summary>
public static class DragStartRule
{
    /// <summary>Pointer travel, in screen pixels, before a press becomes a drag.</summary>
    public const float DefaultThreshold = 10f;

    public enum Outcome
    {
        /// <summary>Not yet (or not this piece's business).</summary>
        Wait,

        /// <summary>A wall piece that may not move: no drag.</summary>
        Locked,

        /// <summary>The press is over the piece: the drag starts.</summary>
        Start,

        /// <summary>The press moved off beside the piece: deselect it.</summary>
        Deselect,
    }

    public static Outcome Decide(bool selected, bool dragging, float travel, float threshold, bool dragLocked, Func<bool> overPiece)
    {
        ArgumentNullException.ThrowIfNull(overPiece);
        if (!selected || dragging || travel <= threshold) return Outcome.Wait;
        if (dragLocked) return Outcome.Locked;
        return overPiece() ? Outcome.Start : Outcome.Deselect;
    }
}
