/*
 * Builds the two seats from simple shapes placed in metres, with the floor at y = 0. Each method
 * fills a fresh PieceBuilder with named parts and ends with FloorPiece, which takes the overall
 * size and the direction the seat faces. The coordinates are fitted by hand so that neighbouring
 * parts touch or overlap, so moving one means checking those beside it.
 */
using System.Numerics;
using static PetRoom.Tools.FurnitureArt.Palette;

namespace PetRoom.Tools.FurnitureArt;

internal static partial class Pieces
{
    /// <summary>Three-seat sofa, 1.8 × 0.86 m, 0.85 m high; the seat opens towards +z (seats face the piece's forward).</summary>
    public static Piece Sofa()
    {
        var b = new PieceBuilder();
        for (var i = 0; i < 4; i++)
        {
            // Parity picks the side and i < 2 the rear pair, so the four values of i give four
            // different corners.
            var x = i % 2 == 0 ? -0.8f : 0.8f;
            var z = i < 2 ? -0.36f : 0.36f;
            b.Post($"Leg_{i}", x, 0f, z, 0.05f, 0.1f, WoodDark);
        }
        // The base spans y 0.1 to 0.3: it rests on the leg tops, and the back and arms start from
        // its top.
        b.Box("Base", new(0f, 0.2f, 0f), new(1.8f, 0.2f, 0.86f), Sage)
            .Box("Back", new(0f, 0.575f, -0.33f), new(1.8f, 0.55f, 0.2f), Sage);
        foreach (var (side, x) in new[] { ("Left", -0.82f), ("Right", 0.82f) })
        {
            b.Box($"Arm{side}", new(x, 0.47f, 0f), new(0.16f, 0.34f, 0.86f), Sage)
                .Cylinder($"Arm{side}Roll", new(x, 0.64f, 0f), new(0.16f, 0.86f, 0.16f), Sage, new(90f, 0f, 0f));
        }
        foreach (var (side, x) in new[] { ("Left", -0.375f), ("Right", 0.375f) })
        {
            // The arms' inner faces are at x = ±0.74, so two 0.73 cushions centred on ±0.375 leave
            // a 2 cm gap between them.
            b.Box($"SeatCushion{side}", new(x, 0.37f, 0.09f), new(0.73f, 0.14f, 0.64f), SageLight)
                .Box($"BackCushion{side}", new(x, 0.62f, -0.16f), new(0.72f, 0.36f, 0.14f), SageLight, new(-8f, 0f, 0f));
        }
        return b.Ball("PillowMustard", new(-0.5f, 0.62f, -0.04f), new(0.36f, 0.34f, 0.12f), Mustard, new(-10f, 0f, 12f))
            .Ball("PillowCream", new(0.52f, 0.6f, -0.03f), new(0.34f, 0.32f, 0.12f), Cream, new(-10f, 0f, -10f))
            .FloorPiece("Living", "Sofa", new(1.8f, 0.85f, 0.86f), new(0f, 0f, 1f));
    }

    /// <summary>Wooden dining chair, 0.5 × 0.5 m, 0.9 m high; the seat opens towards +x (a chair's seat faces its right).</summary>
    public static Piece Chair()
    {
        var b = new PieceBuilder();
        for (var i = 0; i < 4; i++)
        {
            var back = i < 2;
            var x = back ? -0.2f : 0.2f;
            var z = i % 2 == 0 ? -0.2f : 0.2f;
            // Rear legs carry on up as the back posts; front legs stop at the seat's underside,
            // 0.455 - 0.025 = 0.43.
            var height = back ? 0.9f : 0.43f;
            b.Box($"Leg_{i}", new(x, height * 0.5f, z), new(0.05f, height, 0.05f), WoodHoney);
        }
        b.Box("StretcherLeft", new(0f, 0.14f, -0.2f), new(0.36f, 0.03f, 0.03f), WoodHoney)
            .Box("StretcherRight", new(0f, 0.14f, 0.2f), new(0.36f, 0.03f, 0.03f), WoodHoney)
            .Box("Seat", new(0f, 0.455f, 0f), new(0.48f, 0.05f, 0.48f), WoodHoney)
            .Box("Cushion", new(0.02f, 0.505f, 0f), new(0.42f, 0.05f, 0.42f), Terracotta)
            .Box("BackTopRail", new(-0.2f, 0.82f, 0f), new(0.04f, 0.12f, 0.36f), WoodHoney)
            .Box("BackMidRail", new(-0.2f, 0.62f, 0f), new(0.04f, 0.05f, 0.36f), WoodHoney);
        // Slats span y 0.62 to 0.78, so their ends sink into both rails.
        foreach (var (i, z) in new[] { (0, -0.08f), (1, 0.08f) })
            b.Box($"BackSlat_{i}", new(-0.2f, 0.7f, z), new(0.03f, 0.16f, 0.05f), WoodHoney);
        return b.FloorPiece("Living", "Chair", new(0.5f, 0.9f, 0.5f), new(1f, 0f, 0f));
    }
}
