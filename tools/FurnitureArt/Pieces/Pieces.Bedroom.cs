/*
 * Builds the bedroom furniture from boxes, balls and posts, in metres around a pivot on the floor.
 * Each method fills its own PieceBuilder and ends with FloorPiece, whose size argument alone sets
 * the collider; drawn parts do not enlarge it. FloorPiece throws when two primitives share a name,
 * so names made in loops carry an index.
 */
using System.Numerics;
using static PetRoom.Tools.FurnitureArt.Palette;

namespace PetRoom.Tools.FurnitureArt;

internal static partial class Pieces
{
    /// <summary>
    /// Eight colours against seven book widths, so the two patterns drift apart and a repeated
    /// width gets another colour.
    /// </summary>
    private static readonly Rgb[] BookColours = [Terracotta, Mustard, DustyBlue, Sage, Cream, Rose, WoodDark, SageLight];

    /// <summary>Double bed, 1.4 m wide and 2.05 m long; the headboard is at -z, the foot towards +z.</summary>
    public static Piece Bed()
    {
        var b = new PieceBuilder();
        // The low bit of i picks the side and i < 2 picks the head end: leg 0 stands at (-0.65,
        // -0.92), leg 3 at (0.65, 0.96).
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -0.65f : 0.65f;
            var z = i < 2 ? -0.92f : 0.96f;
            b.Box($"Leg_{i}", new(x, 0.04f, z), new(0.08f, 0.08f, 0.08f), WoodOak);
        }
        // Parts stack by their faces: the legs end at 0.08, the frame spans 0.08 to 0.30 and the
        // mattress 0.30 to 0.50. Headboard and footboard reach z = -1.025 and 1.025, which gives
        // the 2.05 collider length. Moving one part means rechecking its neighbours.
        return b.Box("Frame", new(0f, 0.19f, 0.03f), new(1.4f, 0.22f, 1.99f), WoodOak)
            .Box("Headboard", new(0f, 0.475f, -0.995f), new(1.4f, 0.95f, 0.06f), WoodOak)
            .Box("HeadboardPanel", new(0f, 0.64f, -0.955f), new(1.2f, 0.42f, 0.03f), DustyBlue)
            .Box("Footboard", new(0f, 0.225f, 1.0f), new(1.4f, 0.45f, 0.05f), WoodOak)
            .Box("Mattress", new(0f, 0.4f, 0.005f), new(1.32f, 0.2f, 1.93f), Cream)
            .Box("Duvet", new(0f, 0.48f, 0.29f), new(1.37f, 0.22f, 1.36f), Rose)
            .Box("DuvetFold", new(0f, 0.595f, -0.33f), new(1.37f, 0.03f, 0.16f), Cream)
            .Ball("PillowLeft", new(-0.33f, 0.57f, -0.73f), new(0.55f, 0.14f, 0.32f), WhitePaint)
            .Ball("PillowRight", new(0.33f, 0.57f, -0.73f), new(0.55f, 0.14f, 0.32f), WhitePaint)
            .FloorPiece("Bedroom", "Bed", new(1.4f, 0.95f, 2.05f), new(0f, 0f, 1f));
    }

    /// <summary>Two-drawer bedside cabinet, 0.45 × 0.4 m, 0.52 m high, with a little lamp on top; faces +z.</summary>
    public static Piece BedsideCabinet()
    {
        var b = new PieceBuilder();
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -0.19f : 0.19f;
            var z = i < 2 ? -0.16f : 0.12f;
            b.Box($"Leg_{i}", new(x, 0.03f, z), new(0.04f, 0.06f, 0.04f), WoodWalnut);
        }
        b.Box("Body", new(0f, 0.275f, -0.02f), new(0.45f, 0.43f, 0.36f), WoodOak)
            .Box("Top", new(0f, 0.505f, 0f), new(0.45f, 0.03f, 0.4f), WoodHoney);
        // Drawer fronts start at the body's front face, z = 0.16, and the knobs end at 0.20, level
        // with the edge of the top and of the collider.
        foreach (var (i, y) in new[] { (0, 0.17f), (1, 0.375f) })
        {
            b.Box($"Drawer_{i}", new(0f, y, 0.17f), new(0.39f, 0.17f, 0.02f), Cream)
                .Ball($"Knob_{i}", new(0f, y, 0.187f), new(0.03f, 0.03f, 0.026f), Brass);
        }
        // The lamp stands on the top at 0.52 and reaches 0.79, above the collider, which stops at
        // the cabinet top.
        return b.Post("LampBase", 0.08f, 0.52f, -0.04f, 0.1f, 0.025f, Brass)
            .Post("LampStem", 0.08f, 0.545f, -0.04f, 0.02f, 0.14f, Brass)
            .Post("LampShade", 0.08f, 0.66f, -0.04f, 0.17f, 0.13f, LampGlow, unlit: true)
            .FloorPiece("Bedroom", "BedsideCabinet", new(0.45f, 0.52f, 0.4f), new(0f, 0f, 1f));
    }

    /// <summary>Open bookshelf, 0.9 × 0.34 m, 1.8 m high, four shelves of books and keepsakes; faces +z.</summary>
    public static Piece Bookshelf()
    {
        var b = new PieceBuilder()
            .Box("SideLeft", new(-0.435f, 0.9f, 0f), new(0.03f, 1.8f, 0.34f), WoodWalnut)
            .Box("SideRight", new(0.435f, 0.9f, 0f), new(0.03f, 1.8f, 0.34f), WoodWalnut)
            .Box("BackPanel", new(0f, 0.9f, -0.16f), new(0.84f, 1.74f, 0.02f), WoodHoney)
            .Box("Top", new(0f, 1.785f, 0f), new(0.9f, 0.03f, 0.34f), WoodWalnut)
            .Box("Plinth", new(0f, 0.04f, 0f), new(0.84f, 0.08f, 0.34f), WoodWalnut);
        float[] shelfTops = [0.08f, 0.46f, 0.86f, 1.26f];
        // Starts at 1 because the plinth's top already serves as shelf 0. Half the board's
        // thickness is subtracted so that its upper face lies at the listed height.
        for (var i = 1; i < shelfTops.Length; i++)
            b.Box($"Shelf_{i}", new(0f, shelfTops[i] - 0.0125f, 0f), new(0.84f, 0.025f, 0.32f), WoodWalnut);

        b.Box("StorageBox", new(0.19f, shelfTops[0] + 0.13f, 0.01f), new(0.36f, 0.26f, 0.27f), Linen);
        // The x ranges leave room for the ornaments: these books stop by -0.02, and the storage
        // box begins at 0.01.
        BookRow(b, 0, -0.4f, -0.02f, shelfTops[0], 0);
        BookRow(b, 1, -0.4f, 0.4f, shelfTops[1], 3);
        BookRow(b, 2, -0.4f, 0.12f, shelfTops[2], 5);
        b.Ball("Globe", new(0.27f, shelfTops[2] + 0.13f, 0f), new(0.17f, 0.17f, 0.17f), DustyBlue)
            .Post("GlobeStand", 0.27f, shelfTops[2], 0f, 0.08f, 0.05f, Brass);
        BookRow(b, 3, -0.06f, 0.4f, shelfTops[3], 1);
        return b.Post("PlantPot", -0.24f, shelfTops[3], 0f, 0.12f, 0.11f, Clay)
            .Ball("PlantLeaves", new(-0.24f, shelfTops[3] + 0.19f, 0f), new(0.2f, 0.18f, 0.18f), Leaf)
            .FloorPiece("Bedroom", "Bookshelf", new(0.9f, 1.8f, 0.34f), new(0f, 0f, 1f));
    }

    /// <summary>Books standing side by side from <paramref name="fromX"/> to <paramref name="toX"/>; widths and heights vary in a fixed pattern.</summary>
    private static void BookRow(PieceBuilder b, int row, float fromX, float toX, float shelfTop, int seed)
    {
        float[] widths = [0.045f, 0.035f, 0.055f, 0.04f, 0.03f, 0.05f, 0.04f];
        float[] heights = [0.27f, 0.24f, 0.3f, 0.22f, 0.26f, 0.29f, 0.25f];
        var x = fromX;
        // Ends at the first book that would pass toX, even if a thinner one would still fit. Row 0
        // starts at -0.4 and places eight books; the eighth ends at -0.032, and the ninth would
        // reach 0.007, past -0.02.
        for (var i = 0; ; i++)
        {
            var k = (i + seed) % widths.Length;
            var w = widths[k];
            if (x + w > toX) break;
            // Since 3 and 7 share no factor, the seven widths map to seven different heights, and
            // the row number shifts that pairing from shelf to shelf.
            var h = heights[(k * 3 + row) % heights.Length];
            b.Box($"Book_{row}_{i}", new(x + (w * 0.5f), shelfTop + (h * 0.5f), 0.01f), new(w, h, 0.22f), BookColours[(i + seed + row) % BookColours.Length]);
            x += w + 0.004f;
        }
    }
}
