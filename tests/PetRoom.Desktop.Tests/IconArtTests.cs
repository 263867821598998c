using System.Numerics;

namespace PetRoom.Desktop.Tests;

public sealed class IconArtTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_red_pet_in_the_middle_and_smooth_edges(int size)
    {
        var pixels = IconArt.Paint(size);
        Assert.Equal(size * size * 4, pixels.Length);
        Vector4 At(float u, float v)
        {
            var i = (((int)(v * (size - 1)) * size) + (int)(u * (size - 1))) * 4;
            return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) / 255f;
        }

        // Rounded corners are see-through; the tile's edges are opaque.
        Assert.Equal(0f, At(0f, 0f).W);
        Assert.Equal(0f, At(1f, 1f).W);
        Assert.Equal(1f, At(0.5f, 0.1f).W);
        // The pet's body is red, left of its belly and below its eyes.
        var body = At(0.3f, 0.62f);
        Assert.True(body.X > 0.75f && body.Y < 0.35f && body.Z < 0.35f, $"body reads {body}");
        // Somewhere on the tile's rounded corner the alpha is in between: the edge is smoothed.
        var partial = 0;
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] is > 0 and < 255) partial++;
        Assert.True(partial > 0, "no pixel on the tile's outline is partly covered");
    }
}
