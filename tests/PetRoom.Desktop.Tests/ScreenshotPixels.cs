using System.Numerics;
using PetRoom.Engine;
using StbImageSharp;

namespace PetRoom.Desktop.Tests;

/// <summary>Reading the window's screenshots: pixels as colours, and where scene objects land in the image.</summary>
internal static class ScreenshotPixels
{
    public static ImageResult Load(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top, components 0..1.</summary>
    public static Vector3 Rgb(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return new Vector3(image.Data[i], image.Data[i + 1], image.Data[i + 2]) / 255f;
    }

    /// <summary>The mean colour of the 5x5 pixels around column <paramref name="cx"/>, row <paramref name="cy"/> from the top.</summary>
    public static Vector3 Average(ImageResult image, int cx, int cy)
    {
        var sum = Vector3.Zero;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
                sum += Rgb(image, Math.Clamp(cx + dx, 0, image.Width - 1), Math.Clamp(cy + dy, 0, image.Height - 1));
        return sum / 25f;
    }

    public static Vector3 Rgb(PetRoom.Engine.Color color) => new(color.r, color.g, color.b);

    /// <summary>The colour with its brightness taken out, so lit and shaded parts of one surface compare alike.</summary>
    public static Vector3 Chroma(Vector3 rgb) => rgb / MathF.Max(rgb.X + rgb.Y + rgb.Z, 1e-4f);

    /// <summary>The image rectangle (rows from the top) that the pet's drawn parts project to.</summary>
    public static (int X, int Y, int Width, int Height) PetRect(GameObject pet, Camera camera, int imageHeight)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in pet.GetComponentsInChildren<MeshRenderer>())
        {
            var (lo, hi) = (r.Bounds.Min, r.Bounds.Max);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var s = camera.WorldToScreenPoint(corner);
                var y = imageHeight - 1 - s.Y;
                (minX, maxX, minY, maxY) = (MathF.Min(minX, s.X), MathF.Max(maxX, s.X), MathF.Min(minY, y), MathF.Max(maxY, y));
            }
        }
        return ((int)minX, (int)minY, (int)MathF.Ceiling(maxX - minX), (int)MathF.Ceiling(maxY - minY));
    }

    /// <summary>The floor's largest surface, the one the room stands on.</summary>
    public static MeshRenderer FloorSurface(World world)
    {
        var floor = world.Find("diban") ?? throw new InvalidOperationException("the room has no floor \"diban\"");
        return floor.GetComponentsInChildren<MeshRenderer>().MaxBy(r => r.Bounds.Size.X * r.Bounds.Size.Z)!;
    }
}
