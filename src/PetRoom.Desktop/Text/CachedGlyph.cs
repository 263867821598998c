namespace PetRoom.Desktop;

/// <summary>A glyph in the atlas: its page (-1 for blank glyphs), where it sits there, the pixel size it was drawn at and its placement.</summary>
internal readonly record struct CachedGlyph(int Page, int X, int Y, int RasterSize, GlyphBitmap Bitmap);
