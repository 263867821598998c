namespace PetRoom.Engine;

/// <summary>
/// A font for labels: a chain of faces, shipped or installed (the named ones first, then the app's default chain for
/// glyphs they lack) and the measure that lays text out with it. The desktop draws each label with its
/// font's own chain, so what is measured is what is drawn. Fonts and faces are shared: asking twice for
/// the same families gives the same font, and a file is read once.
/// </summary>
public sealed class Font
{
    private static readonly Lock CacheLock = new();
    private static readonly Dictionary<string, FontLocation?> Locations = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<(string Path, int Index), FontFace> Faces = [];
    private static readonly Dictionary<string, Font> ByFaces = new(StringComparer.Ordinal);
    private static readonly Lazy<Font> LazyDefault = new(() => new Font("Default", TextMeasure.Default));

    private Font(string name, TextMeasure measure)
    {
        Name = name;
        Measure = measure;
    }

    /// <summary>The app's default chain (<see cref="FontChain.DefaultFamilies"/>).</summary>
    public static Font Default => LazyDefault.Value;

    /// <summary>The first family the font was made from.</summary>
    public string Name { get; }

    public TextMeasure Measure { get; }

    public FontChain Chain => Measure.Fonts;

    /// <summary>The installed system font of <paramref name="family"/> (with the default chain behind it), or null when it is not installed.</summary>
    public static Font? CreateFromSystemFont(string family)
    {
        if (string.IsNullOrWhiteSpace(family)) return null;
        lock (CacheLock)
        {
            var face = FindFace(family.Trim());
            return face is null ? null : FromFaces(family.Trim(), [face]);
        }
    }

    /// <summary>The installed ones of <paramref name="families"/> in order, then the default chain; the default font when none is installed.</summary>
    public static Font FromFamilies(IEnumerable<string> families)
    {
        lock (CacheLock)
        {
            var faces = new List<FontFace>();
            string? first = null;
            foreach (var name in families)
            {
                if (string.IsNullOrWhiteSpace(name)) continue;
                if (FindFace(name.Trim()) is not { } face || faces.Contains(face)) continue;
                faces.Add(face);
                first ??= name.Trim();
            }
            return first is null ? Default : FromFaces(first, faces);
        }
    }

    public override string ToString() => $"Font {Name} ({Chain.Faces.Count} faces)";

    private static Font FromFaces(string name, List<FontFace> named)
    {
        var chain = new List<FontFace>(named);
        foreach (var f in FontChain.Default.Faces)
            if (!chain.Contains(f)) chain.Add(f);
        if (chain.Count == FontChain.Default.Faces.Count && chain.SequenceEqual(FontChain.Default.Faces)) return Default;
        var key = string.Join('|', chain.Select(f => $"{f.SourcePath}#{f.CollectionIndex}"));
        if (!ByFaces.TryGetValue(key, out var font))
        {
            font = new Font(name, new TextMeasure(new FontChain([.. chain])));
            ByFaces[key] = font;
        }
        return font;
    }

    /// <summary>
    /// The face of a family: a shipped face of that name first (so a named family looks the same on every
    /// machine), else the installed one, loaded once per file and index; null when missing or unreadable.
    /// </summary>
    private static FontFace? FindFace(string family)
    {
        foreach (var f in FontChain.Default.Faces)
            if (string.Equals(f.Family, family, StringComparison.OrdinalIgnoreCase) && f.SourcePath.StartsWith(FontChain.BundledFolder, StringComparison.Ordinal))
                return f;
        if (!Locations.TryGetValue(family, out var location))
        {
            location = FontLocator.Find(family);
            Locations[family] = location;
        }
        if (location is null) return null;
        var key = (location.Path, location.Index);
        if (Faces.TryGetValue(key, out var face)) return face;
        foreach (var f in FontChain.Default.Faces)
        {
            if (f.SourcePath != location.Path || f.CollectionIndex != location.Index) continue;
            Faces[key] = f;
            return f;
        }
        try
        {
            face = FontFace.Load(location.Path, location.Index, family);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"[Text] Font \"{family}\" cannot be loaded: {ex.Message}");
            Locations[family] = null;
            return null;
        }
        Faces[key] = face;
        return face;
    }
}
