using System.Numerics;

namespace PetRoom.Engine;

/// <summary>A rectangle of a texture drawn as a picture, placed by its pivot and sized by pixels per unit.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public override string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>Area of the texture in pixels, from its bottom-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>Anchor point as a fraction of the rectangle: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>Texture coordinates of <see cref="Rect"/>'s corners (v = 0 is the texture's bottom row).</summary>
    internal (Vector2 Min, Vector2 Max) UvBounds
    {
        get
        {
            var size = new Vector2(Texture.Width, Texture.Height);
            return (Rect.Position / size, (Rect.Position + Rect.Size) / size);
        }
    }

    internal override World? OwnerWorld => null;

    /// <exception cref="ArgumentException">The rectangle leaves the texture or is empty, or pixels per unit is not positive.</exception>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.width > 0f && rect.height > 0f && rect.x >= 0f && rect.y >= 0f && rect.XMax <= texture.Width && rect.YMax <= texture.Height))
            throw new ArgumentException($"sprite rectangle {rect} is outside the {texture.Width}x{texture.Height} texture", nameof(rect));
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>A sprite over the whole texture with its pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
        => Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    internal override void DestroyNow() => IsDestroyed = true;
}
