using System.Numerics;
using static PetRoom.Tools.FurnitureArt.Palette;

namespace PetRoom.Tools.FurnitureArt;

internal static partial class Pieces
{
    /// <summary>
    /// Framed landscape, 0.8 × 0.6 m. File "hua" makes it a wall image: it is hung at its record's position
    /// (the pivot: centre of the back face) and turned about x only, so at 0° it hangs flat facing -z.
    /// The mountains are squares turned 45° whose lower halves hide behind the meadow, leaving peaks.
    /// </summary>
    public static Piece Painting()
    {
        // Picture layers, each 2 mm thick and 3 mm in front of the last, all behind the frame's front at -0.04.
        return new PieceBuilder()
            .Box("FrameTop", new(0f, 0.27f, -0.02f), new(0.8f, 0.06f, 0.04f), WoodWalnut)
            .Box("FrameBottom", new(0f, -0.27f, -0.02f), new(0.8f, 0.06f, 0.04f), WoodWalnut)
            .Box("FrameLeft", new(-0.37f, 0f, -0.02f), new(0.06f, 0.48f, 0.04f), WoodWalnut)
            .Box("FrameRight", new(0.37f, 0f, -0.02f), new(0.06f, 0.48f, 0.04f), WoodWalnut)
            .Box("Sky", new(0f, 0f, -0.012f), new(0.68f, 0.48f, 0.02f), SkyBlue)
            .Cylinder("Sun", new(0.19f, 0.13f, -0.024f), new(0.1f, 0.002f, 0.1f), Mustard, new(90f, 0f, 0f))
            .Box("MountainBack", new(0.15f, -0.08f, -0.027f), new(0.22f, 0.22f, 0.002f), DustyBlue, new(0f, 0f, 45f))
            .Box("MountainFront", new(-0.1f, -0.08f, -0.03f), new(0.3f, 0.3f, 0.002f), Sage, new(0f, 0f, 45f))
            .Box("SnowCap", new(-0.1f, 0.083f, -0.033f), new(0.07f, 0.07f, 0.002f), Cream, new(0f, 0f, 45f))
            .Box("Meadow", new(0f, -0.165f, -0.036f), new(0.68f, 0.17f, 0.002f), LeafLight)
            .Cylinder("Pond", new(0.13f, -0.19f, -0.038f), new(0.16f, 0.002f, 0.05f), DustyBlue, new(90f, 0f, 0f))
            .WallPiece("Wall", "hua", new(0.8f, 0.6f, 0.04f));
    }

    /// <summary>
    /// Window with open curtains on a brass rod, 2.14 × 1.27 m overall around a 1.5 × 1.1 m window. File
    /// "chuanglian" makes it wall furniture and a curtain (building one replaces any other curtain). Pivot at
    /// the centre of the back face; it stands 5 cm proud of the wall so it covers a window painted there.
    /// </summary>
    public static Piece CurtainWindow()
    {
        var b = new PieceBuilder()
            .Box("FrameTop", new(0f, 0.51f, -0.03f), new(1.5f, 0.08f, 0.06f), WhitePaint)
            .Box("FrameBottom", new(0f, -0.51f, -0.03f), new(1.5f, 0.08f, 0.06f), WhitePaint)
            .Box("FrameLeft", new(-0.71f, 0f, -0.03f), new(0.08f, 0.94f, 0.06f), WhitePaint)
            .Box("FrameRight", new(0.71f, 0f, -0.03f), new(0.08f, 0.94f, 0.06f), WhitePaint)
            .Box("Glass", new(0f, 0f, -0.045f), new(1.34f, 0.94f, 0.008f), Glass, unlit: true)
            .Box("Mullion", new(0f, 0f, -0.052f), new(0.035f, 0.94f, 0.012f), WhitePaint)
            .Box("Transom", new(0f, 0.1f, -0.052f), new(1.34f, 0.035f, 0.012f), WhitePaint)
            .Box("Sill", new(0f, -0.57f, -0.05f), new(1.62f, 0.04f, 0.1f), WhitePaint)
            .Cylinder("CurtainRod", new(0f, 0.6f, -0.09f), new(0.03f, 2.08f, 0.03f), Brass, new(0f, 0f, 90f))
            .Ball("RodEndLeft", new(-1.04f, 0.6f, -0.09f), new(0.06f, 0.06f, 0.06f), Brass)
            .Ball("RodEndRight", new(1.04f, 0.6f, -0.09f), new(0.06f, 0.06f, 0.06f), Brass)
            .Box("RodBracketLeft", new(-0.9f, 0.6f, -0.045f), new(0.02f, 0.02f, 0.09f), Brass)
            .Box("RodBracketRight", new(0.9f, 0.6f, -0.045f), new(0.02f, 0.02f, 0.09f), Brass);
        foreach (var (side, x) in new[] { ("Left", -0.84f), ("Right", 0.84f) })
        {
            // Each open curtain hangs in four soft folds; alternate shades give the pleats depth.
            for (var i = 0; i < 4; i++)
            {
                var fx = x + (-0.15f + (i * 0.1f));
                b.Cylinder($"Curtain{side}_{i}", new(fx, -0.01f, -0.085f), new(0.11f, 1.2f, 0.05f), i % 2 == 0 ? Apricot : ApricotShade);
            }
            b.Box($"CurtainTie{side}", new(x, -0.2f, -0.085f), new(0.44f, 0.04f, 0.07f), Mustard);
        }
        return b.WallPiece("Wall", "chuanglian", new(2.14f, 1.27f, 0.12f));
    }
}
