/*
 * Checks how GlyphAtlasPacker places glyph rectangles on fixed-size pages. TryPack fills shelves
 * from left to right, opens a further page when one is full and refuses sizes that no page could
 * hold. Padding is kept between slots and along the page edges, and Clear goes back to one empty
 * page.
 */
namespace PetRoom.Desktop.Tests;

public class GlyphAtlasPackerTests
{
    /// <summary>
    /// Slots clash when they share a page and are closer than the padding on both axes. With
    /// padding 2, a slot at X 2 and width 10 allows the next at 14, since 14 &lt; 14 is false.
    /// </summary>
    private static bool Overlap(AtlasSlot a, AtlasSlot b, int padding)
        => a.Page == b.Page
            && a.X < b.X + b.Width + padding && b.X < a.X + a.Width + padding
            && a.Y < b.Y + b.Height + padding && b.Y < a.Y + a.Height + padding;

    [Fact]
    public void Mixed_glyph_sizes_never_overlap_and_keep_their_padding_inside_the_page()
    {
        var packer = new GlyphAtlasPacker(256, 256, padding: 1);
        // The fixed seed repeats the same sizes, 1 to 39 a side. At about 400 pixels each, 600
        // glyphs far exceed one page of 65,536.
        var random = new Random(7);
        var slots = new List<AtlasSlot>();
        for (var i = 0; i < 600; i++)
        {
            int w = random.Next(1, 40), h = random.Next(1, 40);
            Assert.True(packer.TryPack(w, h, out var slot));
            Assert.Equal((w, h), (slot.Width, slot.Height));
            Assert.InRange(slot.X, 1, 256 - w - 1);
            Assert.InRange(slot.Y, 1, 256 - h - 1);
            slots.Add(slot);
        }
        for (var i = 0; i < slots.Count; i++)
            for (var j = i + 1; j < slots.Count; j++)
                Assert.False(Overlap(slots[i], slots[j], 1), $"{slots[i]} overlaps {slots[j]}");
        Assert.True(packer.PageCount > 1);
    }

    [Fact]
    public void A_full_page_opens_the_next_one_and_later_glyphs_go_there()
    {
        // Two glyphs need 1 + 30 + 1 + 30 + 1 = 63 of the 64 pixels; a third would not fit.
        var packer = new GlyphAtlasPacker(64, 64, padding: 1);
        var pages = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            Assert.True(packer.TryPack(30, 30, out var slot));
            pages.Add(slot.Page);
        }

        // Four 30x30 glyphs with padding fill a 64x64 page.
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 1, 2, 2], pages);
        Assert.Equal(3, packer.PageCount);
    }

    [Fact]
    public void Same_size_glyphs_share_a_shelf_left_to_right()
    {
        var packer = new GlyphAtlasPacker(128, 128, padding: 2);

        packer.TryPack(10, 20, out var a);
        packer.TryPack(10, 20, out var b);
        // Lower than the 20-pixel shelf, so it joins it at 14 + 10 + 2 = 26.
        packer.TryPack(12, 18, out var c);

        Assert.Equal((2, 2), (a.X, a.Y));
        Assert.Equal((14, 2), (b.X, b.Y));
        Assert.Equal((26, 2), (c.X, c.Y));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(63, 10)]
    [InlineData(10, 63)]
    public void Empty_or_page_sized_glyphs_are_refused(int width, int height)
    {
        // The largest side is 64 - 2 x 1 = 62. That size still fits at (1, 1) afterwards, so a
        // refusal takes up no room.
        var packer = new GlyphAtlasPacker(64, 64, padding: 1);

        Assert.False(packer.TryPack(width, height, out _));
        Assert.True(packer.TryPack(62, 62, out var largest));
        Assert.Equal((1, 1), (largest.X, largest.Y));
    }

    [Fact]
    public void Clear_starts_over_on_an_empty_first_page()
    {
        var packer = new GlyphAtlasPacker(64, 64, padding: 1);
        // Six glyphs reach a second page, which Clear has to drop too.
        for (var i = 0; i < 6; i++) packer.TryPack(30, 30, out _);

        packer.Clear();
        packer.TryPack(5, 5, out var slot);

        Assert.Equal(new AtlasSlot(0, 1, 1, 5, 5), slot);
        Assert.Equal(1, packer.PageCount);
    }
}
