namespace PetRoom.View.Tests.Player;

// The pixel rules of the clean bubble sprites on plain RGBA bytes: which pixels are visible or outline, which
// region is the bubble, and what the fill and outline become.
public sealed class BubbleSpriteCleanerTests
{
    private const int Size = 64;
    private const int RingMin = 12;
    private const int RingMax = 51; // 156 ring pixels: under 5 % of the image on their own
    private const byte Alpha = 8;
    private const byte Dark = 180;

    private readonly byte[] _image = new byte[Size * Size * 4];

    private void Set(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        var i = ((y * Size) + x) * 4;
        (_image[i], _image[i + 1], _image[i + 2], _image[i + 3]) = (r, g, b, a);
    }

    private void Ring(byte grey)
    {
        for (var i = RingMin; i <= RingMax; i++)
        {
            Set(i, RingMin, grey, grey, grey);
            Set(i, RingMax, grey, grey, grey);
            Set(RingMin, i, grey, grey, grey);
            Set(RingMax, i, grey, grey, grey);
        }
    }

    private static int At(int x, int y) => (y * Size) + x;

    private (byte[] Fill, byte[] Outline) Clean()
    {
        var region = BubbleSpriteCleaner.FindBubbleRegion(_image, Size, Size, Alpha, Dark);
        Assert.NotNull(region);
        BubbleSpriteCleaner.BuildCleanPixels(_image, region, Alpha, Dark, out var fill, out var outline);
        return (fill, outline);
    }

    private static byte[] Pixel(byte[] rgba, int x, int y) => rgba[(At(x, y) * 4)..((At(x, y) * 4) + 4)];

    [Theory]
    [InlineData(0, 0, 0, 8, false, false)]
    [InlineData(0, 0, 0, 9, true, true)]
    [InlineData(181, 200, 200, 255, true, false)]
    [InlineData(180, 255, 255, 255, true, true)]
    [InlineData(255, 180, 255, 255, true, true)] // the darkest channel decides, whichever it is
    public void A_pixel_is_visible_above_alpha_8_and_outline_when_its_darkest_channel_is_at_most_180(byte r, byte g, byte b, byte a, bool visible, bool outline)
    {
        Set(3, 3, r, g, b, a);

        Assert.Equal(visible, BubbleSpriteCleaner.IsVisiblePixel(_image, At(3, 3), Alpha));
        Assert.Equal(outline, BubbleSpriteCleaner.IsOutlinePixel(_image, At(3, 3), Alpha, Dark));
    }

    [Theory]
    [InlineData(0, 0, 0, 8, 255, 0)] // alpha 8 is invisible: a hole, filled solid
    [InlineData(0, 0, 0, 9, 9, 9)] // alpha 9 is visible and dark: outline
    [InlineData(181, 200, 200, 255, 255, 0)] // darkest channel 181: not outline
    [InlineData(180, 255, 255, 255, 255, 255)] // darkest channel 180: outline
    public void Pixels_inside_the_bubble_follow_the_alpha_and_darkness_thresholds(byte r, byte g, byte b, byte a, int fillAlpha, int outlineAlpha)
    {
        Ring(20);
        Set(30, 30, r, g, b, a);

        var (fill, outline) = Clean();

        Assert.Equal(new byte[] { 255, 255, 255, (byte)fillAlpha }, Pixel(fill, 30, 30));
        Assert.Equal(new byte[] { 0, 0, 0, (byte)outlineAlpha }, Pixel(outline, 30, 30));
    }

    [Theory]
    [InlineData(180, 255)] // an outline at the darkness threshold closes the bubble
    [InlineData(181, 0)] // one step lighter it is no outline: only the ring itself is kept
    public void The_darkness_threshold_decides_whether_the_outline_is_closed(byte grey, int insideAlpha)
    {
        Ring(grey);

        var (fill, _) = Clean();

        Assert.Equal(insideAlpha, Pixel(fill, 30, 30)[3]);
        Assert.Equal(255, Pixel(fill, RingMin, 30)[3]);
    }

    [Fact]
    public void A_closed_region_is_the_outline_and_all_it_encloses_and_needs_more_than_5_percent_of_the_image()
    {
        Ring(20);

        var region = BubbleSpriteCleaner.FindClosedOutlineRegion(_image, Size, Size, Alpha, Dark)!;

        Assert.Equal(40 * 40, region.Count(r => r));
        Assert.True(region[At(RingMin, RingMin)] && region[At(30, 30)]);
        Assert.False(region[At(RingMin - 1, 30)]);

        // A ring of 8 × 8 encloses 64 pixels, under 5 % of 4096: no closed region.
        Array.Clear(_image);
        for (var i = 0; i < 8; i++)
        {
            Set(i + 2, 2, 0, 0, 0);
            Set(i + 2, 9, 0, 0, 0);
            Set(2, i + 2, 0, 0, 0);
            Set(9, i + 2, 0, 0, 0);
        }
        Assert.Null(BubbleSpriteCleaner.FindClosedOutlineRegion(_image, Size, Size, Alpha, Dark));
    }

    [Fact]
    public void The_largest_visible_blob_wins_and_a_tie_keeps_the_first_found()
    {
        for (var x = 0; x < 3; x++) Set(x, 0, 255, 255, 255); // 3 pixels, found first
        for (var x = 10; x < 13; x++) Set(x, 5, 255, 255, 255); // 3 pixels, a tie
        Assert.True(BubbleSpriteCleaner.FindLargestVisibleRegion(_image, Size, Size, Alpha)![At(0, 0)]);

        for (var x = 20; x < 24; x++) Set(x, 40, 255, 255, 255, 9); // 4 barely visible pixels
        var region = BubbleSpriteCleaner.FindLargestVisibleRegion(_image, Size, Size, Alpha)!;
        Assert.Equal(4, region.Count(r => r));
        Assert.True(region[At(23, 40)]);

        // 4-connected only: a diagonal neighbour is another blob; across the right edge is no neighbour either.
        Array.Clear(_image);
        Set(Size - 1, 0, 255, 255, 255);
        Set(0, 1, 255, 255, 255);
        Set(1, 2, 255, 255, 255);
        Assert.Equal(1, BubbleSpriteCleaner.FindLargestVisibleRegion(_image, Size, Size, Alpha)!.Count(r => r));

        Array.Clear(_image);
        Assert.Null(BubbleSpriteCleaner.FindLargestVisibleRegion(_image, Size, Size, Alpha));
        Assert.Null(BubbleSpriteCleaner.FindBubbleRegion(_image, Size, Size, Alpha, Dark));
    }
}
