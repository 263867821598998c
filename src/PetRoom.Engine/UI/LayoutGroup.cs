namespace PetRoom.Engine;

/// <summary>
/// Places the active children of its element every LateUpdate (and on <see cref="SetLayout"/>): it sizes and
/// positions their rectangles from their preferred sizes, anchored to its top-left corner; nested groups are
/// laid out right after their parent sizes them. It also offers its own preferred size to the groups around it.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public float MinWidth => CalculateSize(0, preferred: false);

    public float PreferredWidth => CalculateSize(0, preferred: true);

    public float FlexibleWidth => -1f;

    public float MinHeight => CalculateSize(1, preferred: false);

    public float PreferredHeight => CalculateSize(1, preferred: true);

    public float FlexibleHeight => -1f;

    /// <summary>Places the children now.</summary>
    public abstract void SetLayout();

    /// <summary>The size this group needs along <paramref name="axis"/> for its children's minimum or preferred sizes.</summary>
    protected abstract float CalculateSize(int axis, bool preferred);

    protected override void LateUpdate() => SetLayout();

    /// <summary>Fraction of the free space before the children along an axis (0 left/top, 1 right/bottom).</summary>
    protected float AlignmentFraction(int axis)
    {
        var (x, y) = Label.Fractions(childAlignment);
        return axis == 0 ? x : y;
    }

    protected static float PaddingStart(RectOffset p, int axis) => axis == 0 ? p.left : p.top;

    protected static float PaddingTotal(RectOffset p, int axis) => axis == 0 ? p.Horizontal : p.Vertical;
}
