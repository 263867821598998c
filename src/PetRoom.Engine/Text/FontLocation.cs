namespace PetRoom.Engine;

/// <summary>Where a font family lives: a file and the face index inside it (collections hold several faces).</summary>
public sealed record FontLocation(string Path, int Index, string Family);
