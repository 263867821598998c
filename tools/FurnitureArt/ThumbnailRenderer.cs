/*
 * Renders a Piece to PNG bytes in memory. Render picks a view with ViewBasis, prepares the
 * primitives, fits a square frame round their projected corners, then sends a grid of parallel
 * rays through each pixel. Trace finds the nearest primitive on a ray and Shade colours it; the
 * samples are averaged into a pixel, and RenderPng encodes the result. No state is kept between
 * calls.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>
/// Draws a piece as a small icon by casting orthographic rays at its primitives: flat colours with soft light from
/// the upper left, transparent background, 4 × 4 samples per pixel for smooth edges. Floor pieces are seen
/// from their front, a little from the side and above; wall pieces straight on; flat pieces from high above.
/// </summary>
internal static class ThumbnailRenderer
{
    private const int Samples = 4;
    /// <summary>
    /// Share of the frame left empty at each edge along the piece's longer side.
    /// </summary>
    private const float Margin = 0.06f;

    public static byte[] RenderPng(Piece piece, int size)
    {
        var rgba = Render(piece, size);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Straight (not premultiplied) RGBA rows, top row first.</summary>
    public static byte[] Render(Piece piece, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var (forward, right, up) = ViewBasis(piece);
        // Prepared once because each primitive is tested by every ray: 65,536 of them at size 64.
        var primitives = piece.Primitives.Select(p => new PreparedPrimitive(p)).ToArray();

        // Frame the piece: the projected corners of every primitive's box, kept square.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in primitives)
        {
            foreach (var corner in p.Corners())
            {
                var s = new Vector2(Vector3.Dot(corner, right), Vector3.Dot(corner, up));
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
        }
        var centre = (min + max) * 0.5f;
        // The longer side fills 1 - 2 × 0.06 = 0.88 of the frame, so a piece 1.76 across gets an
        // extent of 2.
        var extent = MathF.Max(max.X - min.X, max.Y - min.Y) / (1f - (2f * Margin));
        // Points from the piece towards the light and is built from the view axes, so the light
        // stays at the viewer's upper left whichever way a piece faces.
        var light = Vector3.Normalize((-forward * 0.7f) + (up * 0.75f) - (right * 0.35f));

        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var sum = Vector3.Zero;
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = ((px + ((sx + 0.5f) / Samples)) / size) - 0.5f;
                        // Flipped against u because row 0 is the top of the image while up is
                        // positive.
                        var v = 0.5f - ((py + ((sy + 0.5f) / Samples)) / size);
                        // Starts 10 units back towards the eye, because Intersect ignores hits at
                        // or behind the origin; a piece reaching further forward would be cut.
                        var origin = (right * (centre.X + (u * extent))) + (up * (centre.Y + (v * extent))) - (forward * 10f);
                        if (!Trace(primitives, origin, forward, out var primitive, out var normal)) continue;
                        sum += Shade(primitive, normal, light);
                        hits++;
                    }
                }
                var i = ((py * size) + px) * 4;
                // The array starts zeroed, so a pixel without hits stays fully transparent.
                if (hits == 0) continue;
                // Averages over hits, not over all samples: coverage goes into alpha alone, so
                // edges do not darken. Four hits of 16 keep the full colour with alpha 64.
                var c = sum / hits;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
                pixels[i + 3] = ToByte((float)hits / (Samples * Samples));
            }
        }
        return pixels;
    }

    private static (Vector3 Forward, Vector3 Right, Vector3 Up) ViewBasis(Piece piece)
    {
        var flat = piece.ColliderSize.Y < 0.1f;
        var wall = piece.Front.Z < -0.99f;
        // Wall is tested first, so a thin wall piece is still seen straight on. Pitch must stay
        // below 90°, where the cross product for right would become zero.
        var (yaw, pitch) = wall ? (0f, 0f) : flat ? (-20f, 60f) : (-30f, 22f);
        var toEye = Vector3.Transform(piece.Front, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        var p = pitch * MathF.PI / 180f;
        toEye = Vector3.Normalize((toEye * MathF.Cos(p)) + (Vector3.UnitY * MathF.Sin(p)));
        var forward = -toEye;
        // The order of both cross products sets the handedness: looking along +z gives right = +x
        // and up = +y. Swapping the operands here would turn the image round.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        return (forward, right, up);
    }

    private static bool Trace(PreparedPrimitive[] primitives, Vector3 origin, Vector3 dir, out PreparedPrimitive hit, out Vector3 normal)
    {
        var best = float.MaxValue;
        // Only a filler for the out parameter when nothing is hit, but it needs at least one
        // primitive.
        hit = primitives[0];
        normal = default;
        var found = false;
        foreach (var p in primitives)
        {
            // On equal distance the earlier primitive wins.
            if (!p.Intersect(origin, dir, out var t, out var n) || t >= best) continue;
            best = t;
            hit = p;
            normal = n;
            found = true;
        }
        return found;
    }

    private static Vector3 Shade(PreparedPrimitive p, Vector3 normal, Vector3 light)
    {
        var c = new Vector3(p.Primitive.Colour.R, p.Primitive.Colour.G, p.Primitive.Colour.B);
        if (p.Primitive.Unlit) return c;
        var lambert = MathF.Max(0f, Vector3.Dot(normal, light));
        // Brightness runs from 0.52 facing away to 1.07 facing the light; ToByte clamps the
        // excess.
        return c * (0.52f + (0.55f * lambert));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
