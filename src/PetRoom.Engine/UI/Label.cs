using System.Runtime.InteropServices;

namespace PetRoom.Engine;

/// <summary>
/// A text in its element's rectangle: wrapped by measured width (at spaces and between CJK characters),
/// aligned, truncated to the lines that fit, drawn with its font's chain. The font is <see cref="font"/>
/// when set, else the installed ones of <see cref="fontNames"/> (in order, then the app's default chain
/// for missing glyphs), else the default chain. Measuring and layout are in Label.Layout.cs.
/// </summary>
public sealed partial class Label : Graphic, ILayoutElement
{
    public string text = string.Empty;

    /// <summary>A font made in code; overrides <see cref="fontNames"/>.</summary>
    public Font? font;

    /// <summary>System font families tried in order.</summary>
    public List<string> fontNames = [];

    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Shrinks the size (down to <see cref="resizeTextMinSize"/>) until the text fits; starts from <see cref="resizeTextMaxSize"/>.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    private Font? _namedFont;
    private string[] _namedFontKeys = [];

    /// <summary>The font the label measures and draws with (see the class summary).</summary>
    public Font Font
    {
        get
        {
            if (font is not null) return font;
            if (fontNames is not { Count: > 0 }) return Font.Default;
            // Resolved again only when the list changes: looking fonts up reads font files.
            if (_namedFont is null || !CollectionsMarshal.AsSpan(fontNames).SequenceEqual(_namedFontKeys))
            {
                _namedFont = Font.FromFamilies(fontNames);
                _namedFontKeys = [.. fontNames];
            }
            return _namedFont;
        }
    }
}
