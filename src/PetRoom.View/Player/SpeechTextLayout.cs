using System.Text;

namespace PetRoom.View;

/// <summary>
/// The lines a speech bubble shows: text broken to fit a width by measuring it character by character (no word
/// boundaries, which suits Chinese text), and only the last few lines of it kept so a growing answer scrolls.
/// </summary>
public sealed class SpeechTextLayout
{
    /// <summary>Share of the label's width a line may fill.</summary>
    public const float WrapWidthShare = 0.96f;

    private readonly StringBuilder wrapped = new();
    private char[] lineBuffer = new char[64];

    /// <summary>The width of a line of text as the label would draw it.</summary>
    public delegate float MeasureWidth(ReadOnlySpan<char> line);

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than 96 % of <paramref name="width"/>: a character that would
    /// overflow a non-empty line starts the next one; line feeds always break and carriage returns are dropped.
    /// Empty text, or a width of 1 or less, is returned as it is.
    /// </summary>
    public string Wrap(string text, float width, MeasureWidth measure)
    {
        if (string.IsNullOrEmpty(text) || !(width > 1f)) return text;
        var limit = width * WrapWidthShare;

        wrapped.Clear();
        var lines = 0;
        var length = 0;
        foreach (var c in text)
        {
            if (c == '\r') continue;
            if (c == '\n')
            {
                CloseLine(ref length);
                continue;
            }
            if (length > 0 && MeasureWith(measure, length, c) > limit) CloseLine(ref length);
            AppendToLine(ref length, c);
        }
        if (length > 0 || lines == 0) CloseLine(ref length);
        return wrapped.ToString();

        void CloseLine(ref int lineLength)
        {
            if (lines > 0) wrapped.Append('\n');
            wrapped.Append(lineBuffer, 0, lineLength);
            lines++;
            lineLength = 0;
        }
    }

    /// <summary>The last <paramref name="lineCount"/> lines (at least one) of <paramref name="text"/>, leading white space removed.</summary>
    public static string KeepLastLines(string text, int lineCount)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var keep = lineCount < 2 ? 1 : lineCount;
        var lines = text.Split('\n');
        if (lines.Length <= keep) return text;
        return string.Join('\n', lines, lines.Length - keep, keep).TrimStart();
    }

    /// <summary>Width of the current line with <paramref name="next"/> appended, without building a string.</summary>
    private float MeasureWith(MeasureWidth measure, int length, char next)
    {
        EnsureLineCapacity(length + 1);
        lineBuffer[length] = next;
        return measure(lineBuffer.AsSpan(0, length + 1));
    }

    private void AppendToLine(ref int length, char c)
    {
        EnsureLineCapacity(length + 1);
        lineBuffer[length++] = c;
    }

    private void EnsureLineCapacity(int needed)
    {
        if (needed > lineBuffer.Length) Array.Resize(ref lineBuffer, Math.Max(needed, lineBuffer.Length * 2));
    }
}
