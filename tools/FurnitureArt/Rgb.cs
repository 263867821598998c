namespace PetRoom.Tools.FurnitureArt;

/// <summary>A material colour, components 0..1 (opaque).</summary>
internal readonly record struct Rgb(float R, float G, float B);
