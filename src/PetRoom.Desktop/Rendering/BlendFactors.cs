namespace PetRoom.Desktop;

/// <summary>
/// Blend factors as materials number them (the common enumeration: 0 zero, 1 one, 2 destination colour,
/// 3 source colour, 4 one minus destination colour, 5 source alpha, 6 one minus source colour, 7 destination
/// alpha, 8 one minus destination alpha, 9 source alpha saturate, 10 one minus source alpha) to GL's constants.
/// </summary>
internal static class BlendFactors
{
    public const int GlFuncAdd = 0x8006;

    private static readonly int[] Gl =
    [
        0x0000, // zero
        0x0001, // one
        0x0306, // destination colour
        0x0300, // source colour
        0x0307, // one minus destination colour
        0x0302, // source alpha
        0x0301, // one minus source colour
        0x0304, // destination alpha
        0x0305, // one minus destination alpha
        0x0308, // source alpha saturate
        0x0303, // one minus source alpha
    ];

    /// <summary>GL's factor for <paramref name="factor"/>; a number outside the enumeration falls back to <paramref name="fallback"/>.</summary>
    public static int ToGl(float factor, int fallback)
    {
        var n = (int)MathF.Round(factor);
        return n >= 0 && n < Gl.Length && MathF.Abs(factor - n) < 1e-3f ? Gl[n] : Gl[fallback];
    }
}
