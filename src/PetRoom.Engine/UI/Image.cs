using System.Numerics;

namespace PetRoom.Engine;

/// <summary>A tinted sprite, or a plain panel without one, filling its element's rectangle (or fitted inside it, keeping the sprite's aspect).</summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>Sprite pixels per canvas unit at native size, for sprites of 100 pixels per unit.</summary>
    private const float ReferencePixelsPerUnit = 100f;

    public Sprite? sprite;
    public bool preserveAspect;

    /// <summary>The sprite's size in canvas units at native size; zero without a sprite.</summary>
    public Vector2 NativeSize => sprite is { } s ? s.Rect.Size * (ReferencePixelsPerUnit / s.PixelsPerUnit) : Vector2.Zero;

    public float MinWidth => 0f;

    public float PreferredWidth => NativeSize.X;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => NativeSize.Y;

    public float FlexibleHeight => -1f;

    /// <summary>Sizes the element to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || GetComponent<UIRect>() is not { } rect) return;
        rect.SetSizeWithCurrentAnchors(0, NativeSize.X);
        rect.SetSizeWithCurrentAnchors(1, NativeSize.Y);
    }

    /// <summary>
    /// The area drawn, in the element's own space: its rectangle, or with <see cref="preserveAspect"/> the largest part
    /// of it with the sprite's aspect, placed by the element's pivot.
    /// </summary>
    public Rect GetDrawRect()
    {
        var r = Rect;
        if (!preserveAspect || sprite is not { } s || s.Rect.height <= 0f || r.width <= 0f || r.height <= 0f) return r;
        var spriteRatio = s.Rect.width / s.Rect.height;
        var rectRatio = r.width / r.height;
        var pivot = GetComponent<UIRect>()?.pivot ?? new Vector2(0.5f, 0.5f);
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        else
        {
            var w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        return r;
    }

    /// <summary>Texture coordinates of the sprite's rectangle (v = 0 is the texture's bottom row); the whole texture without a sprite.</summary>
    public (Vector2 Min, Vector2 Max) GetUv() => sprite is { } s ? s.UvBounds : (Vector2.Zero, Vector2.One);

    public override bool Raycast(Vector2 localPoint) => UIRectUtility.Contains(GetDrawRect(), localPoint);
}
