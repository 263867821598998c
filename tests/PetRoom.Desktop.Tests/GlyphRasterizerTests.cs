/*
 * Checks that GlyphRasterizer turns a glyph into a coverage bitmap of plausible size, placed
 * relative to the baseline, and that a space gives an empty one.
 */
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

public class GlyphRasterizerTests
{
    [Theory]
    [InlineData('中', 32)]
    [InlineData('g', 24)]
    [InlineData(0x0531, 18)]
    public void Glyphs_rasterise_to_coverage_placed_against_the_baseline(int codepoint, int size)
    {
        var chain = FontChain.Default;
        var glyph = chain.Resolve(codepoint);
        // Too small on purpose: Rasterize gets it by reference and must swap in a larger one, so
        // the coverage is read from this variable after the call.
        var buffer = new byte[4];

        var bitmap = GlyphRasterizer.Rasterize(chain.Faces[glyph.Face], glyph.Glyph, size, ref buffer);

        Assert.InRange(bitmap.Width, size / 4, size + 2);
        Assert.InRange(bitmap.Height, size / 3, size + 2);
        // Y grows downwards from the baseline, so a negative offset lies above it.
        Assert.True(bitmap.OffsetY < 0, "the glyph's top is above the baseline");
        // Rows lie back to back; the buffer may be longer than the bitmap.
        var coverage = buffer.AsSpan(0, bitmap.Width * bitmap.Height).ToArray();
        Assert.Contains(coverage, c => c > 200);
        Assert.Contains(coverage, c => c == 0);
        if (codepoint == 'g') Assert.True(bitmap.OffsetY + bitmap.Height > 0, "a descender reaches below the baseline");
    }

    [Fact]
    public void A_space_is_blank()
    {
        var chain = FontChain.Default;
        var space = chain.Resolve(' ');
        var buffer = Array.Empty<byte>();

        Assert.True(GlyphRasterizer.Rasterize(chain.Faces[space.Face], space.Glyph, 20, ref buffer).IsEmpty);
    }
}
