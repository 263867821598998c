using System.Buffers;
using System.Text;

namespace PetRoom.Engine;

/// <summary>
/// Where a line may break: after spaces, and between CJK characters except before closing punctuation
/// or after opening punctuation (a line never starts with "。" or ends with "「").
/// </summary>
public static class LineBreaking
{
    private static readonly SearchValues<char> NoLineStart = SearchValues.Create(
        "、。，．・：；？！ー～…‥’”）〕］｝〉》」』】〙〗〟｠»々ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ!),.:;?]}%");

    private static readonly SearchValues<char> NoLineEnd = SearchValues.Create("‘“（〔［｛〈《「『【〘〖〝｟«([{");

    /// <summary>The code point at <paramref name="index"/> (a lone surrogate reads as U+FFFD) and how many chars it takes.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, int index, out int length)
    {
        Rune.DecodeFromUtf16(text[index..], out var rune, out length);
        if (length == 0) length = 1;
        return rune.Value;
    }

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0x00A0;

    public static bool IsWide(int cp) =>
        cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    /// <summary>True when a line may end after <paramref name="previous"/> and the next start with <paramref name="next"/>.</summary>
    public static bool CanBreakBetween(int previous, int next)
    {
        if (IsSpace(next)) return false;
        if (IsSpace(previous)) return true;
        if (next <= 0xFFFF && NoLineStart.Contains((char)next)) return false;
        if (previous <= 0xFFFF && NoLineEnd.Contains((char)previous)) return false;
        if (IsWide(previous) || IsWide(next)) return true;
        return previous == '-' && (char.IsAsciiLetterOrDigit((char)next) || next > 0x7F);
    }
}
