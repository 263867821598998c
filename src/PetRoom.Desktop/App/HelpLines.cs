using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>Breaks a help text of entries set three spaces apart into lines no wider than the window allows.</summary>
internal static class HelpLines
{
    public const string Gap = "   ";

    /// <summary>The lines: entries in order, as many to a line as fit in <paramref name="maxWidth"/> (an entry wider than that stands alone).</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(width);
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var entry in text.Split(Gap, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var longer = line.Length == 0 ? entry : line + Gap + entry;
            if (line.Length > 0 && width(longer) > maxWidth)
            {
                lines.Add(line);
                longer = entry;
            }
            line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
