using System.Numerics;

namespace PetRoom.Engine;

/// <summary>Something drawn on a canvas: tinted, in its element's rectangle, and hit by the pointer unless told not to be.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether the pointer test and clicks see this graphic.</summary>
    public bool raycastTarget = true;

    private Color _tint = Color.White;

    /// <summary>The extra tint of the graphic's state (a button's hover or press), multiplied with <see cref="color"/> when drawn.</summary>
    public Color TintColor => _tint;

    /// <summary>The canvas that draws this graphic (the root of its tree), or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(GameObject);

    /// <summary>The element's rectangle in its own space (pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            UIRect.Resolve(Transform, out var rect, out _);
            return rect;
        }
    }

    /// <summary>Sets the state tint at once (there is no fade).</summary>
    public void CrossFadeColor(Color target) => _tint = target;

    /// <summary>Whether a point of the element's own space hits this graphic; by default anywhere in its rectangle.</summary>
    public virtual bool Raycast(Vector2 localPoint) => UIRectUtility.Contains(Rect, localPoint);
}
