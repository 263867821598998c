using System.Numerics;
using StbImageWriteSharp;

namespace PetRoom.Tools.SpeechArt;

/// <summary>
/// An RGBA picture painted with distance-field shapes: each pixel is covered by how far its centre lies
/// inside the edge (one pixel of anti-aliasing), layered "over" what is already there. Kept premultiplied
/// while painting and written as straight-alpha PNG, top row first.
/// </summary>
internal sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public void Fill(Shape shape, Rgba colour)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f) Blend((((y * Width) + x) * 4), colour, coverage);
            }
        }
    }

    /// <summary>Paints another canvas at (<paramref name="left"/>, <paramref name="top"/>), each pixel <paramref name="zoom"/> times, for contact sheets.</summary>
    public void Draw(Canvas source, int left, int top, int zoom = 1)
    {
        for (var y = 0; y < source.Height * zoom; y++)
        {
            for (var x = 0; x < source.Width * zoom; x++)
            {
                int tx = left + x, ty = top + y;
                if ((uint)tx >= (uint)Width || (uint)ty >= (uint)Height) continue;
                var s = (((y / zoom) * source.Width) + (x / zoom)) * 4;
                var a = source._pixels[s + 3];
                if (a <= 0f) continue;
                var d = ((ty * Width) + tx) * 4;
                for (var c = 0; c < 4; c++) _pixels[d + c] = source._pixels[s + c] + (_pixels[d + c] * (1f - a));
            }
        }
    }

    /// <summary>Straight-alpha RGBA bytes, top row first.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length];
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            var a = _pixels[i + 3];
            if (a <= 0f) continue;
            // Colour is kept even where coverage is tiny, so an edge pixel of a dark line stays dark.
            for (var c = 0; c < 3; c++) bytes[i + c] = ToByte(_pixels[i + c] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    public byte[] ToPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(ToRgba(), Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    private void Blend(int i, Rgba colour, float coverage)
    {
        var a = colour.A * coverage;
        var keep = 1f - a;
        _pixels[i] = (colour.R * a) + (_pixels[i] * keep);
        _pixels[i + 1] = (colour.G * a) + (_pixels[i + 1] * keep);
        _pixels[i + 2] = (colour.B * a) + (_pixels[i + 2] * keep);
        _pixels[i + 3] = a + (_pixels[i + 3] * keep);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
