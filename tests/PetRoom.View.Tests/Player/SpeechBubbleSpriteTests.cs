using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The bubble image becomes a solid white fill inside its closed dark outline and a black outline sprite; a leaking
// outline falls back to the largest visible blob.
[Collection(SpeechBubbleScene.Collection)]
public sealed class SpeechBubbleSpriteTests : IDisposable
{
    private const int Size = 64;
    private const int RingMin = 12;
    private const int RingMax = 51; // 156 ring pixels: under 5 % of the image on their own

    private static readonly Color Dark = Color.FromBytes(20, 20, 20);
    private static readonly Color Light = Color.FromBytes(255, 255, 255);

    // No packaged image, so nothing is cached and each test hands in its own fixture.
    private readonly SpeechBubbleScene _scene = new(b => b.bubbleResourcePath = "UI/no_such_bubble");

    private PetSpeechBubble3D Bubble => _scene.Bubble;

    [Fact]
    public void A_closed_outline_gives_a_solid_white_inside_and_a_transparent_outside()
    {
        var image = Blank("bubble");
        Ring(image, Dark);
        image.SetPixel(30, 30, Color.FromBytes(255, 255, 255, 128)); // a half-transparent spot inside
        image.SetPixel(3, 3, Light); // stray light pixel outside the outline

        Assert.True(Bubble.TryCreateCleanBubbleSprites(image, out var fill, out var outline));

        var f = fill!.Texture;
        var o = outline!.Texture;
        Assert.Equal(Rgba(255, 255, 255, 255), Bytes(f, RingMin, 20)); // outline pixel: white with its alpha
        Assert.Equal(Rgba(255, 255, 255, 255), Bytes(f, 20, 20)); // transparent inside: solid
        Assert.Equal(Rgba(255, 255, 255, 128), Bytes(f, 30, 30)); // visible inside: keeps its alpha
        Assert.Equal(Rgba(255, 255, 255, 0), Bytes(f, 0, 0));
        Assert.Equal(Rgba(255, 255, 255, 0), Bytes(f, 3, 3));
        Assert.Equal(Rgba(0, 0, 0, 255), Bytes(o, RingMin, 20));
        Assert.Equal(Rgba(0, 0, 0, 0), Bytes(o, 20, 20));
        Assert.Equal(Rgba(0, 0, 0, 0), Bytes(o, 30, 30));
        Assert.Equal(Rgba(0, 0, 0, 0), Bytes(o, 3, 3));

        Assert.Equal("bubble_CleanFill", f.Name);
        Assert.Equal("bubble_CleanOutline", o.Name);
        Assert.Equal((TextureWrapMode.Clamp, FilterMode.Bilinear), (f.WrapMode, f.FilterMode));
        Assert.Equal(new Rect(0f, 0f, Size, Size), fill.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), fill.Pivot);
        Assert.Equal(100f, fill.PixelsPerUnit);

        // Made once: a later call gives the cached pair whatever it is handed.
        Assert.True(Bubble.TryCreateCleanBubbleSprites(Blank("other"), out var again, out var againOutline));
        Assert.Same(fill, again);
        Assert.Same(outline, againOutline);
    }

    [Theory]
    [InlineData(true, 255)] // light inside, connected to the outline: kept solid
    [InlineData(false, 0)] // transparent inside: the fill leaks away
    public void An_outline_with_a_gap_falls_back_to_the_largest_visible_blob(bool lightInside, int insideAlpha)
    {
        var image = Blank("gap");
        if (lightInside) Fill(image, RingMin + 1, RingMax - 1, Light);
        Ring(image, Dark);
        image.SetPixel(RingMin, 30, Color.Clear); // the gap
        Fill(image, 2, 4, Dark); // small dark blob outside: visible, but smaller

        Assert.True(Bubble.TryCreateCleanBubbleSprites(image, out var fill, out var outline));

        Assert.Equal(255, Bytes(fill!.Texture, RingMin, 20)[3]);
        Assert.Equal(insideAlpha, Bytes(fill.Texture, 30, 30)[3]);
        Assert.Equal(0, Bytes(fill.Texture, RingMin, 30)[3]); // the gap itself is outside
        Assert.Equal(0, Bytes(fill.Texture, 3, 3)[3]);
        Assert.Equal(Rgba(0, 0, 0, 255), Bytes(outline!.Texture, RingMin, 20));
        Assert.Equal(Rgba(0, 0, 0, 0), Bytes(outline.Texture, 3, 3));
        Assert.Equal(Rgba(0, 0, 0, 0), Bytes(outline.Texture, 30, 30));
    }

    [Fact]
    public void No_image_an_unreadable_one_or_one_without_visible_pixels_gives_no_sprites()
    {
        var unreadable = Blank("locked");
        Ring(unreadable, Dark);
        unreadable.Apply(makeNoLongerReadable: true);

        Assert.False(Bubble.TryCreateCleanBubbleSprites(null, out _, out _));
        Assert.False(Bubble.TryCreateCleanBubbleSprites(unreadable, out _, out _));
        Assert.False(Bubble.TryCreateCleanBubbleSprites(Blank("empty"), out var fill, out var outline));
        Assert.Null(fill);
        Assert.Null(outline);
    }

    [Fact]
    public void Destroying_the_bubble_destroys_its_sprites_and_their_textures()
    {
        var image = Blank("bubble");
        Ring(image, Dark);
        Assert.True(Bubble.TryCreateCleanBubbleSprites(image, out var fill, out var outline));

        EngineObject.Destroy(_scene.Pet);
        _scene.Step();

        Assert.All(new EngineObject[] { fill!, outline!, fill!.Texture, outline!.Texture }, o => Assert.True(o.IsDestroyed));
    }

    private static Texture2D Blank(string name) => new(Size, Size) { Name = name };

    private static void Ring(Texture2D image, Color color)
    {
        for (var i = RingMin; i <= RingMax; i++)
        {
            image.SetPixel(i, RingMin, color);
            image.SetPixel(i, RingMax, color);
            image.SetPixel(RingMin, i, color);
            image.SetPixel(RingMax, i, color);
        }
    }

    private static void Fill(Texture2D image, int min, int max, Color color)
    {
        for (var y = min; y <= max; y++)
            for (var x = min; x <= max; x++) image.SetPixel(x, y, color);
    }

    private static byte[] Rgba(int r, int g, int b, int a) => [(byte)r, (byte)g, (byte)b, (byte)a];

    private static byte[] Bytes(Texture2D texture, int x, int y)
    {
        var c = texture.GetPixel(x, y);
        return [c.R8, c.G8, c.B8, c.A8];
    }

    public void Dispose() => _scene.Dispose();
}
