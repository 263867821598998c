namespace PetRoom.Desktop;

/// <summary>
/// A rasterised glyph's size and placement: its top-left corner relative to the pen on the baseline,
/// y down (so OffsetY is negative for what stands above the baseline). Zero size for blank glyphs.
/// </summary>
internal readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
