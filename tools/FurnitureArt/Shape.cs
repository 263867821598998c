namespace PetRoom.Tools.FurnitureArt;

/// <summary>The engine's built-in meshes the pieces are made of (names as the scene format spells them).</summary>
internal enum Shape
{
    Cube,
    Sphere,
    Cylinder,
}
