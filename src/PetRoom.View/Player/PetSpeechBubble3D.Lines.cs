using System.Text;
using PetRoom.Engine;

namespace PetRoom.View;

// What the label shows: the revealed part of the text, wrapped by measured width, only its last lines.
public sealed partial class PetSpeechBubble3D
{
    private const float WrapWidthShare = 0.96f;

    private readonly StringBuilder _wrapped = new();
    private char[] _lineBuffer = new char[64];
    private string? _shownTarget;
    private int _shownCount = -1;

    /// <summary>Puts the revealed characters on the label; unless forced, only when their count changed.</summary>
    private void RefreshVisibleText(bool force)
    {
        if (legacyTextField is null) return;
        var count = (int)MathF.Floor(visibleCharacterFloat);
        if (!force && count == _shownCount && ReferenceEquals(targetText, _shownTarget)) return;
        _shownCount = count;
        _shownTarget = targetText;

        var visible = count <= 0 ? string.Empty : targetText[..Math.Min(count, targetText.Length)];
        if (visible.Length > 0) visible = KeepLastLines(WrapLegacyTextToSafeWidth(visible), maxVisibleLines);
        legacyTextField.text = visible;
    }

    private void ForgetShownText()
    {
        _shownTarget = null;
        _shownCount = -1;
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines that fit 96 % of the label's width, measured with the label's own
    /// settings. Breaks fall between any two characters (no word boundaries, which suits Chinese text); line feeds
    /// always break and carriage returns are dropped.
    /// </summary>
    internal string WrapLegacyTextToSafeWidth(string text)
    {
        var label = legacyTextField;
        if (label is null || string.IsNullOrEmpty(text)) return text;
        var width = label.Rect.width;
        if (!(width > 1f)) return text;
        var limit = width * WrapWidthShare;

        _wrapped.Clear();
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
            if (length > 0 && MeasureWith(label, length, c) > limit) CloseLine(ref length);
            AppendToLine(ref length, c);
        }
        if (length > 0 || lines == 0) CloseLine(ref length);
        return _wrapped.ToString();

        void CloseLine(ref int lineLength)
        {
            if (lines > 0) _wrapped.Append('\n');
            _wrapped.Append(_lineBuffer, 0, lineLength);
            lines++;
            lineLength = 0;
        }
    }

    /// <summary>Width of the current line with <paramref name="next"/> appended, without building a string.</summary>
    private float MeasureWith(Label label, int length, char next)
    {
        EnsureLineCapacity(length + 1);
        _lineBuffer[length] = next;
        return label.GetPreferredWidth(_lineBuffer.AsSpan(0, length + 1));
    }

    private void AppendToLine(ref int length, char c)
    {
        EnsureLineCapacity(length + 1);
        _lineBuffer[length++] = c;
    }

    private void EnsureLineCapacity(int needed)
    {
        if (needed > _lineBuffer.Length) Array.Resize(ref _lineBuffer, Math.Max(needed, _lineBuffer.Length * 2));
    }

    /// <summary>The last <paramref name="lineCount"/> lines (at least one) of <paramref name="text"/>, leading white space removed.</summary>
    internal static string KeepLastLines(string text, int lineCount)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var keep = lineCount < 2 ? 1 : lineCount;
        var lines = text.Split('\n');
        if (lines.Length <= keep) return text;
        return string.Join('\n', lines, lines.Length - keep, keep).TrimStart();
    }
}
