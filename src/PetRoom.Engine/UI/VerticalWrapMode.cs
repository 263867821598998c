namespace PetRoom.Engine;

public enum VerticalWrapMode
{
    /// <summary>Only the lines that fit the rectangle's height are shown.</summary>
    Truncate,

    /// <summary>Every line is shown, past the rectangle if need be.</summary>
    Overflow,
}
