namespace PetRoom.Desktop.Tests;

// Materials number blend factors the common way; GL wants its own constants.
public sealed class BlendFactorsTests
{
    [Theory]
    [InlineData(1f, 0x0001)]
    [InlineData(5f, 0x0302)]
    [InlineData(10f, 0x0303)]
    [InlineData(0f, 0x0000)]
    // Outside the numbering, or not a whole number: the fallback (source alpha).
    [InlineData(11f, 0x0302)]
    [InlineData(-1f, 0x0302)]
    [InlineData(4.5f, 0x0302)]
    public void Material_blend_numbers_map_to_gl_factors(float factor, int gl)
        => Assert.Equal(gl, BlendFactors.ToGl(factor, fallback: 5));
}
