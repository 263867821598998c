namespace PetRoom.Engine;

/// <summary>A glyph of one face of a <see cref="FontChain"/>: the face's position in the chain and its glyph index.</summary>
public readonly record struct GlyphRef(int Face, int Glyph)
{
    /// <summary>No glyph: an empty chain, or nothing resolved yet.</summary>
    public static readonly GlyphRef None = new(-1, 0);

    public bool IsNone => Face < 0;
}
