using System.Numerics;

namespace PetRoom.Desktop;

/// <summary>
/// The window icon, painted in code: a round red pet with a leaf, sitting on the warm floor of a cream room, on a
/// rounded tile. Shapes are tested per sample (4x4 samples a pixel) for smooth edges at any size.
/// </summary>
internal static class IconArt
{
    private const int Samples = 4;

    private static readonly Vector4 Wall = Rgba(238, 217, 173);
    private static readonly Vector4 Floor = Rgba(214, 140, 80);
    private static readonly Vector4 Skirting = Rgba(150, 92, 52);
    private static readonly Vector4 Body = Rgba(222, 52, 44);
    private static readonly Vector4 Belly = Rgba(250, 228, 205);
    private static readonly Vector4 Leaf = Rgba(72, 160, 70);
    private static readonly Vector4 Eye = Rgba(40, 26, 22);
    private static readonly Vector4 Shine = Rgba(255, 255, 255);
    private static readonly Vector4 Shadow = new(0.35f, 0.18f, 0.08f, 0.35f);

    /// <summary>Straight (not premultiplied) RGBA bytes, rows from the top, <paramref name="size"/> x <paramref name="size"/>.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        sum += At(new Vector2((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size));
                var c = sum / (Samples * Samples);
                // Averaged premultiplied, stored straight.
                var a = c.W;
                var i = ((y * size) + x) * 4;
                pixels[i] = ToByte(a > 0f ? c.X / a : 0f);
                pixels[i + 1] = ToByte(a > 0f ? c.Y / a : 0f);
                pixels[i + 2] = ToByte(a > 0f ? c.Z / a : 0f);
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    /// <summary>The premultiplied colour at <paramref name="p"/> (0..1, y down).</summary>
    private static Vector4 At(Vector2 p)
    {
        if (!InRoundedSquare(p, 0.04f, 0.2f)) return Vector4.Zero;
        var c = p.Y < 0.58f ? Wall : Floor;
        if (p.Y is >= 0.56f and < 0.6f) c = Skirting;
        var centre = new Vector2(0.5f, 0.6f);
        // A soft shadow on the floor under the pet.
        if (Ellipse(p, new Vector2(0.52f, 0.86f), new Vector2(0.3f, 0.07f))) c = Over(c, Shadow);
        if (Ellipse(p, centre, new Vector2(0.3f, 0.27f))) c = Body;
        if (Ellipse(p, centre + new Vector2(0f, 0.13f), new Vector2(0.15f, 0.1f))) c = Belly;
        if (Ellipse(p, centre + new Vector2(-0.11f, -0.06f), new Vector2(0.045f, 0.06f))
            || Ellipse(p, centre + new Vector2(0.11f, -0.06f), new Vector2(0.045f, 0.06f))) c = Eye;
        if (Ellipse(p, centre + new Vector2(-0.1f, -0.085f), new Vector2(0.015f, 0.018f))
            || Ellipse(p, centre + new Vector2(0.12f, -0.085f), new Vector2(0.015f, 0.018f))) c = Shine;
        // The leaf on top, tilted.
        var leaf = Rotate(p - new Vector2(0.56f, 0.32f), -0.6f);
        if (Ellipse(leaf, Vector2.Zero, new Vector2(0.11f, 0.045f))) c = Leaf;
        return new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
    }

    private static bool InRoundedSquare(Vector2 p, float inset, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - inset - radius);
        return Vector2.Max(q, Vector2.Zero).Length() <= radius;
    }

    private static bool Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var d = (p - centre) / radii;
        return Vector2.Dot(d, d) <= 1f;
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private static Vector4 Over(Vector4 below, Vector4 top)
        => new(Vector3.Lerp(new Vector3(below.X, below.Y, below.Z), new Vector3(top.X, top.Y, top.Z), top.W), 1f);

    private static Vector4 Rgba(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
