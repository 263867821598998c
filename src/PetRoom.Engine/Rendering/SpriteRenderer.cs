using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Draws a sprite as a quad in the object's xy plane, facing -z (towards a camera looking along +z),
/// placed by the sprite's pivot and tinted by <see cref="Color"/>. Flips mirror it about the pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _flipX;
    [SerializeField] private bool _flipY;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public bool FlipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    public bool FlipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    /// <summary>The quad's rectangle in local units; flat in z. Empty at the origin without a sprite.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            if (!TryGetQuad(out var min, out var max, out _, out _)) return default;
            return Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f));
        }
    }

    /// <summary>
    /// The quad to draw: corners in local units (<paramref name="min"/> below and left of <paramref name="max"/>)
    /// and the texture coordinates at those corners (v = 0 is the texture's row 0, its bottom). A flipped axis
    /// has its coordinates swapped. False without a sprite.
    /// </summary>
    public bool TryGetQuad(out Vector2 min, out Vector2 max, out Vector2 uvAtMin, out Vector2 uvAtMax)
    {
        if (_sprite is not { } s)
        {
            min = max = uvAtMin = uvAtMax = default;
            return false;
        }
        var size = s.Size;
        var pivot = s.Pivot;
        min = -pivot * size;
        max = (Vector2.One - pivot) * size;
        (uvAtMin, uvAtMax) = s.UvBounds;
        if (_flipX) Mirror(ref min.X, ref max.X, ref uvAtMin.X, ref uvAtMax.X);
        if (_flipY) Mirror(ref min.Y, ref max.Y, ref uvAtMin.Y, ref uvAtMax.Y);
        return true;
    }

    /// <summary>Unlit and blended: sprites are pictures with transparent edges.</summary>
    internal override Material CreateDefaultMaterial()
        => new(Shader.Find(Shader.UnlitName) ?? Shader.Lit) { Name = "Sprite Default", RenderQueue = Shader.TransparentQueue };

    private static void Mirror(ref float min, ref float max, ref float uvMin, ref float uvMax)
    {
        (min, max) = (-max, -min);
        (uvMin, uvMax) = (uvMax, uvMin);
    }
}
