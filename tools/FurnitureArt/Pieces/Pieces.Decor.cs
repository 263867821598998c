using System.Numerics;
using static PetRoom.Tools.FurnitureArt.Palette;

namespace PetRoom.Tools.FurnitureArt;

internal static partial class Pieces
{
    /// <summary>
    /// Big-leaf plant in a clay pot. The footprint box is the pot with a little room; the leaves spread to about
    /// 0.75 m across above it, so pets brush under them rather than walking round a wide block.
    /// </summary>
    public static Piece BigLeafPlant()
    {
        var b = new PieceBuilder()
            .Post("Pot", 0f, 0f, 0f, 0.4f, 0.4f, Clay)
            .Post("PotRim", 0f, 0.37f, 0f, 0.44f, 0.06f, Clay)
            .Post("Soil", 0f, 0.4f, 0f, 0.39f, 0.035f, Soil);
        // (yaw, pitch, height of the leaf's middle, distance of its middle from the stem); negative pitch lifts the tip.
        (float Yaw, float Pitch, float Height, float Reach)[] leaves =
        [
            (10f, -30f, 1.05f, 0.15f), (75f, -18f, 0.88f, 0.16f), (140f, -34f, 1.16f, 0.14f), (205f, -14f, 0.8f, 0.16f),
            (265f, -26f, 1.0f, 0.16f), (320f, -22f, 0.92f, 0.16f), (40f, -58f, 1.28f, 0.07f), (230f, -54f, 1.3f, 0.07f),
        ];
        Rgb[] greens = [Leaf, LeafDark, LeafLight];
        var stemBase = new Vector3(0f, 0.42f, 0f);
        for (var i = 0; i < leaves.Length; i++)
        {
            var (yaw, pitch, height, reach) = leaves[i];
            var rad = yaw * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            var centre = (dir * reach) + new Vector3(0f, height, 0f);
            var rotation = new Vector3(pitch, yaw, 0f);
            b.Ball($"Leaf_{i}", centre, new(0.27f, 0.018f, 0.46f), greens[i % greens.Length], rotation);
            // The stem runs from the pot to the leaf's base (its near end), drawn as a thin tilted cylinder.
            var leafAxis = Vector3.Transform(Vector3.UnitZ, Primitive.Euler(rotation));
            var leafBase = centre - (leafAxis * 0.2f);
            var stem = leafBase - stemBase;
            var length = stem.Length();
            b.Cylinder($"Stem_{i}", stemBase + (stem * 0.5f), new(0.022f, length, 0.022f), LeafDark, StemRotation(stem / length));
        }
        return b.FloorPiece("Decor", "BigLeafPlant", new(0.5f, 1.5f, 0.5f), new(0f, 0f, 1f));
    }

    /// <summary>Tall reading lamp: weighted base, brass pole, glowing drum shade; 1.6 m high.</summary>
    public static Piece FloorLamp()
    {
        return new PieceBuilder()
            .Post("Base", 0f, 0f, 0f, 0.32f, 0.04f, WoodDark)
            .Post("BaseCap", 0f, 0.04f, 0f, 0.18f, 0.02f, Brass)
            .Post("Pole", 0f, 0.06f, 0f, 0.028f, 1.24f, Brass)
            .Post("Shade", 0f, 1.27f, 0f, 0.42f, 0.3f, LampGlow, unlit: true)
            .Post("ShadeTrimLow", 0f, 1.265f, 0f, 0.425f, 0.02f, Mustard)
            .Post("ShadeTrimHigh", 0f, 1.56f, 0f, 0.425f, 0.02f, Mustard)
            .Ball("Finial", new(0f, 1.585f, 0f), new(0.035f, 0.03f, 0.035f), Brass)
            .FloorPiece("Decor", "FloorLamp", new(0.44f, 1.6f, 0.44f), new(0f, 0f, 1f));
    }

    /// <summary>
    /// Flat woven rug, 2.0 × 1.4 m and about 2 cm thick. The file is named "rug" so the piece is a rug by its
    /// template name alone: pets walk over it and it carves nothing. Layers step up by 2 mm so they never fight.
    /// </summary>
    public static Piece Rug()
    {
        return new PieceBuilder()
            .Box("Base", new(0f, 0.006f, 0f), new(2f, 0.012f, 1.4f), Terracotta)
            .Box("Field", new(0f, 0.007f, 0f), new(1.82f, 0.014f, 1.22f), Cream)
            .Box("Band", new(0f, 0.008f, 0f), new(1.6f, 0.016f, 1.0f), Rose)
            .Box("Centre", new(0f, 0.009f, 0f), new(1.44f, 0.018f, 0.84f), Cream)
            .Box("Medallion", new(0f, 0.01f, 0f), new(0.46f, 0.02f, 0.46f), DustyBlue, new(0f, 45f, 0f))
            .Box("MedallionHeart", new(0f, 0.011f, 0f), new(0.16f, 0.022f, 0.16f), Mustard, new(0f, 45f, 0f))
            .Box("DiamondLeft", new(-0.5f, 0.01f, 0f), new(0.2f, 0.02f, 0.2f), Mustard, new(0f, 45f, 0f))
            .Box("DiamondRight", new(0.5f, 0.01f, 0f), new(0.2f, 0.02f, 0.2f), Mustard, new(0f, 45f, 0f))
            .FloorPiece("Decor", "rug", new(2f, 0.022f, 1.4f), new(0f, 0f, 1f));
    }

    /// <summary>Euler angles (x, y) that turn the cylinder's local up onto <paramref name="dir"/>.</summary>
    private static Vector3 StemRotation(Vector3 dir)
    {
        // Pitch forward about x by the angle from vertical, then yaw about y towards the direction's heading.
        var tilt = MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) * 180f / MathF.PI;
        var heading = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        return new Vector3(tilt, heading, 0f);
    }
}
