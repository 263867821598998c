/*
 * Checks pixel access, wrap modes and refusals in Texture2D, and the limits Sprite.Create puts on
 * its rectangle and scale. Colour arrays run left to right from row 0 upwards, so in the 2 by 2
 * arrays the third colour, blue, is pixel (0, 1).
 */
using System.Numerics;

namespace PetRoom.Engine.Tests.Services;

public class TextureTests
{
    [Fact]
    public void Pixel_writes_read_back_and_apply_publishes_them()
    {
        var t = new Texture2D(3, 2);
        var version = t.Version;
        t.SetPixel(2, 1, Color.Red);
        t.SetPixel(3, 0, Color.Blue); // outside: ignored

        Assert.Equal(Color.Red, t.GetPixel(2, 1));
        // The index is y * width + x, here 1 * 3 + 2 = 5.
        Assert.Equal(Color.Red, t.GetPixels()[5]); // row 1, column 2
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));

        t.Apply();
        // Two SetPixel calls and one Apply raise the version by one, so Apply is what publishes a
        // change, not the writes.
        Assert.Equal(version + 1, t.Version);
    }

    [Fact]
    public void SetPixels_needs_one_colour_per_pixel()
    {
        var t = new Texture2D(2, 2);

        // Four pixels need four colours; three are refused instead of filling part of the image.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));

        t.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        Assert.Equal(Color.Blue, t.GetPixel(0, 1));
    }

    /// <summary>
    /// In a 2 pixel wide image, Clamp moves -1 to 0 and 5 to 1, Repeat takes both modulo 2 and gets
    /// 1, and Mirror reflects -1 to 0 and 2 to 1.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, -1, 5, 0, 1)]
    [InlineData(TextureWrapMode.Repeat, -1, 5, 1, 1)]
    [InlineData(TextureWrapMode.Mirror, -1, 2, 0, 1)]
    public void Reads_outside_the_image_follow_the_wrap_mode(TextureWrapMode mode, int x, int y, int expectX, int expectY)
    {
        var t = new Texture2D(2, 2) { WrapMode = mode };
        t.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);

        Assert.Equal(t.GetPixel(expectX, expectY), t.GetPixel(x, y));
    }

    [Fact]
    public void An_unreadable_texture_refuses_pixel_access()
    {
        var t = new Texture2D(1, 1);
        // After this call both reads and writes of pixels throw.
        t.Apply(makeNoLongerReadable: true);

        Assert.False(t.IsReadable);
        Assert.Throws<InvalidOperationException>(() => t.GetPixels());
        Assert.Throws<InvalidOperationException>(() => t.SetPixel(0, 0, Color.Red));
    }

    [Fact]
    public void Undecodable_or_oversized_images_are_refused_before_decoding()
    {
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPng([1, 2, 3]));
        // The header claims 9000 pixels but no image data follows, so an error that quotes the
        // size shows it was checked before decoding.
        var ex = Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(PngFixture.HeaderOnly(9000, 16)));
        Assert.Contains("9000x16", ex.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    /// <summary>
    /// The rectangles are too wide, start left of the texture, have no width, and run past the edge
    /// at 2 + 3 = 5 of 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 4f)]
    [InlineData(-1f, 0f, 2f, 2f)]
    [InlineData(0f, 0f, 0f, 2f)]
    [InlineData(2f, 2f, 3f, 3f)]
    public void A_sprite_rectangle_must_lie_inside_its_texture(float x, float y, float w, float h)
    {
        var t = new Texture2D(4, 4);

        Assert.Throws<ArgumentException>(() => Sprite.Create(t, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f), 100f));
    }

    [Fact]
    public void A_sprite_is_sized_in_units_by_its_pixels_per_unit()
    {
        var t = new Texture2D(64, 32) { Name = "click_walk" };

        var s = Sprite.Create(t, t.Width);

        // With 64 pixels per unit, 64 by 32 pixels measure 1 by 0.5 units. The name is taken from
        // the texture.
        Assert.Equal((new Vector2(1f, 0.5f), "click_walk"), (s.Size, s.Name));
        // The size is a division by this scale, so zero is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, 0f));
    }
}
