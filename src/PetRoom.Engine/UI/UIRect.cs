using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Placement of an interface element inside its parent's rectangle: anchors as fractions of the parent
/// (0,0 bottom-left, 1,1 top-right), pixel offsets of the corners from the anchors.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 offsetMin = new(-50f, -50f);
    public Vector2 offsetMax = new(50f, 50f);

    /// <summary>The element's rectangle in screen pixels (y up), given its parent's.</summary>
    public (Vector2 Min, Vector2 Max) Resolve(Vector2 parentMin, Vector2 parentMax)
    {
        var size = parentMax - parentMin;
        var min = parentMin + (size * anchorMin) + offsetMin;
        var max = parentMin + (size * anchorMax) + offsetMax;
        return (min, max);
    }

    /// <summary>Rectangle in screen pixels, resolved through every UIRect above up to the screen.</summary>
    public (Vector2 Min, Vector2 Max) ScreenRect
    {
        get
        {
            var parentRect = Transform.Parent?.GameObject.GetComponent<UIRect>();
            var (pMin, pMax) = parentRect is not null ? parentRect.ScreenRect : (Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
            return Resolve(pMin, pMax);
        }
    }

    /// <summary>Makes the element fill its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = Vector2.Zero;
        offsetMax = Vector2.Zero;
    }
}
