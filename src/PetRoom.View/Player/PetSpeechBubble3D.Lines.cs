using PetRoom.Engine;

namespace PetRoom.View;

// What the label shows: the revealed part of the text, wrapped by measured width, only its last lines
// (SpeechTextLayout's rules).
public sealed partial class PetSpeechBubble3D
{
    private readonly SpeechTextLayout layout = new();
    private SpeechTextLayout.MeasureWidth? measureLabel;
    private string? _shownTarget;
    private int _shownCount = -1;

    /// <summary>Puts the revealed characters on the label; unless forced, only when their count changed.</summary>
    private void RefreshVisibleText(bool force)
    {
        if (legacyTextField is null) return;
        var count = reveal.VisibleCount;
        var target = reveal.TargetText;
        if (!force && count == _shownCount && ReferenceEquals(target, _shownTarget)) return;
        _shownCount = count;
        _shownTarget = target;

        var visible = count <= 0 ? string.Empty : target[..Math.Min(count, target.Length)];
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
    /// settings; line feeds always break and carriage returns are dropped.
    /// </summary>
    internal string WrapLegacyTextToSafeWidth(string text)
    {
        var label = legacyTextField;
        if (label is null) return text;
        // One delegate for the label's lifetime: wrapping runs on every reveal step.
        measureLabel ??= label.GetPreferredWidth;
        return layout.Wrap(text, label.Rect.width, measureLabel);
    }

    /// <summary>The last <paramref name="lineCount"/> lines (at least one) of <paramref name="text"/>, leading white space removed.</summary>
    internal static string KeepLastLines(string text, int lineCount) => SpeechTextLayout.KeepLastLines(text, lineCount);
}
