using System.Numerics;
using static PetRoom.Tools.FurnitureArt.Palette;

namespace PetRoom.Tools.FurnitureArt;

internal static partial class Pieces
{
    /// <summary>
    /// Round pedestal table, 0.8 m across and 0.72 m high, with a small vase. Its footprint collider is a box:
    /// grounding measures boxes, and a round piece's obstacle is a capsule sized from that box anyway.
    /// </summary>
    public static Piece RoundTable()
    {
        return new PieceBuilder()
            .Box("FootA", new(0f, 0.025f, 0f), new(0.6f, 0.05f, 0.07f), WoodWalnut, new(0f, 45f, 0f))
            .Box("FootB", new(0f, 0.025f, 0f), new(0.6f, 0.05f, 0.07f), WoodWalnut, new(0f, -45f, 0f))
            .Post("Hub", 0f, 0.04f, 0f, 0.16f, 0.08f, WoodWalnut)
            .Post("Pedestal", 0f, 0.08f, 0f, 0.1f, 0.56f, WoodWalnut)
            .Post("Apron", 0f, 0.63f, 0f, 0.72f, 0.05f, WoodWalnut)
            .Post("Top", 0f, 0.68f, 0f, 0.8f, 0.04f, WoodHoney)
            .Post("Vase", 0.12f, 0.72f, -0.08f, 0.09f, 0.15f, DustyBlue)
            .Post("VaseNeck", 0.12f, 0.87f, -0.08f, 0.05f, 0.03f, DustyBlue)
            .Ball("Bloom", new(0.12f, 0.94f, -0.08f), new(0.11f, 0.09f, 0.11f), Rose)
            .FloorPiece("Living", "RoundTable", new(0.8f, 0.72f, 0.8f), new(0f, 0f, 1f));
    }

    /// <summary>Low TV cabinet, 1.2 × 0.42 m, with a flat screen on a foot; 1.15 m high in all; faces +z.</summary>
    public static Piece TvStand()
    {
        var b = new PieceBuilder();
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -0.55f : 0.55f;
            var z = i < 2 ? -0.16f : 0.16f;
            b.Box($"Leg_{i}", new(x, 0.06f, z), new(0.04f, 0.12f, 0.04f), WoodDark);
        }
        b.Box("Body", new(0f, 0.3f, -0.02f), new(1.2f, 0.36f, 0.38f), WoodOak)
            .Box("Top", new(0f, 0.495f, 0f), new(1.2f, 0.03f, 0.42f), WoodHoney)
            .Box("OpenShelf", new(0f, 0.3f, 0.175f), new(0.38f, 0.3f, 0.01f), WoodDark)
            .Box("Console", new(0f, 0.2f, 0.14f), new(0.26f, 0.06f, 0.05f), Charcoal);
        foreach (var (side, x) in new[] { ("Left", -0.39f), ("Right", 0.39f) })
        {
            b.Box($"Door{side}", new(x, 0.3f, 0.18f), new(0.36f, 0.3f, 0.02f), Cream)
                .Ball($"Knob{side}", new(x * 0.62f, 0.3f, 0.198f), new(0.03f, 0.03f, 0.03f), Brass);
        }
        return b.Box("TvFoot", new(0f, 0.52f, -0.05f), new(0.32f, 0.02f, 0.16f), Charcoal)
            .Box("TvNeck", new(0f, 0.565f, -0.07f), new(0.05f, 0.07f, 0.03f), Charcoal)
            .Box("TvBody", new(0f, 0.875f, -0.06f), new(0.96f, 0.55f, 0.04f), Charcoal)
            .Box("TvScreen", new(0f, 0.88f, -0.038f), new(0.9f, 0.49f, 0.005f), Screen, unlit: true)
            .FloorPiece("Living", "TVStand", new(1.2f, 1.15f, 0.42f), new(0f, 0f, 1f));
    }
}
