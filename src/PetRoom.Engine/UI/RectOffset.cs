/*
 * Keeps four edge amounts that LayoutGroup reads per axis: left or top as the starting padding,
 * the two sides' sum as the total.
 */
namespace PetRoom.Engine;

/// <summary>Padding inside a rectangle, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Summed on each read, so a changed edge counts at once: left 4 and right 6 give 10.
    /// </summary>
    public float Horizontal => left + right;

    public float Vertical => top + bottom;
}
