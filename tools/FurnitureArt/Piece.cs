using System.Numerics;

namespace PetRoom.Tools.FurnitureArt;

/// <summary>
/// One furniture template: a root carrying the box collider of the piece's footprint, and its drawn primitives.
/// Floor pieces have their pivot at the bottom centre of the footprint (collider centre y = half its height),
/// so grounding puts the bottom exactly on the floor. Wall pieces have their pivot at the centre of the
/// back face and hang towards -z, into the room. <see cref="Front"/> is the side the thumbnail looks at.
/// </summary>
internal sealed record Piece(string Folder, string FileName, Vector3 ColliderCenter, Vector3 ColliderSize, IReadOnlyList<Primitive> Primitives, Vector3 Front)
{
    public string TemplatePath => $"Prefabs/Furniture/{Folder}/{FileName}";
}
