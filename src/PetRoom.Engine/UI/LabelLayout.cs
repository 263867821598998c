namespace PetRoom.Engine;

/// <summary>
/// Where a label's lines go, in the element's own space (y up): each line's left edge from its measured
/// width and the alignment, each line's top one advance below the previous one.
/// </summary>
public readonly record struct LabelLayout(float FontSize, float LineAdvance, float Top, float Left, float Width, float AlignX)
{
    public float LineLeft(TextLine line) => Left + ((Width - line.Width) * AlignX);

    public float LineTop(int index) => Top - (index * LineAdvance);
}
