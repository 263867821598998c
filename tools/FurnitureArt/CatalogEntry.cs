using System.Numerics;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>
/// One catalogue piece: its id and names, its template, and where it stands in the starting room. For floor
/// pieces <see cref="RotationY"/> is the turn about the vertical; for wall pieces the same number is the turn
/// about x, and <see cref="Position"/> is kept exactly (floor pieces are grounded, so their y is 0).
/// </summary>
internal sealed record CatalogEntry(
    string Id,
    string TypeName,
    string FurnitureType,
    Piece Piece,
    string PrimitiveType,
    Vector3 Position,
    float RotationY,
    bool InScene);
