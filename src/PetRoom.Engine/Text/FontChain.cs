using System.Collections.Concurrent;

namespace PetRoom.Engine;

/// <summary>
/// Faces tried in order for each character: a glyph missing from the first face comes from the next one.
/// Measuring (engine) and drawing (desktop) resolve characters through the same chain, so they agree.
/// The default chain is shared by every world in the process, so its caches take concurrent readers.
/// It starts with the fonts the app ships (assets/Fonts beside the program), so text looks the same on every
/// machine; the installed families only fill in characters the shipped fonts lack.
/// </summary>
public sealed class FontChain
{
    /// <summary>The installed families asked for after the shipped fonts: the whole CJK face, for characters outside the shipped subset.</summary>
    public static readonly string[] DefaultFamilies = ["Noto Sans CJK SC"];

    /// <summary>The folder of the fonts shipped with the app.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");

    /// <summary>The shipped font files in chain order: the CJK subset (Latin too), then a Latin face with wider coverage.</summary>
    public static readonly string[] BundledFiles = ["NotoSansSC-Subset.otf", "DejaVuSans.ttf"];

    private static readonly Lazy<FontChain> LazyDefault = new(() => Load(BundledFolder, DefaultFamilies));

    private readonly FontFace[] _faces;
    private readonly ConcurrentDictionary<int, GlyphRef> _resolved = new();

    public FontChain(params FontFace[] faces)
    {
        _faces = [.. faces];
    }

    /// <summary>The app's chain of installed default families, loaded once on first use.</summary>
    public static FontChain Default => LazyDefault.Value;

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>Face <paramref name="index"/> straight from the array: measuring calls this per character.</summary>
    public FontFace FaceAt(int index) => _faces[index];

    public bool IsEmpty => _faces.Length == 0;

    /// <summary>The face whose vertical metrics set the line height.</summary>
    public FontFace? Primary => _faces.Length > 0 ? _faces[0] : null;

    /// <summary>
    /// The first face that has <paramref name="codepoint"/>; when none has it, the primary face's missing-glyph box.
    /// <see cref="GlyphRef.None"/> only for an empty chain.
    /// </summary>
    public GlyphRef Resolve(int codepoint)
    {
        if (_faces.Length == 0) return GlyphRef.None;
        if (_resolved.TryGetValue(codepoint, out var found)) return found;
        found = new GlyphRef(0, 0);
        for (var i = 0; i < _faces.Length; i++)
        {
            if (!_faces[i].TryGetGlyph(codepoint, out var glyph)) continue;
            found = new GlyphRef(i, glyph);
            break;
        }
        _resolved[codepoint] = found;
        return found;
    }

    /// <summary>Finds and loads each installed family in order; a family that is missing or unreadable is logged and skipped.</summary>
    public static FontChain LoadFamilies(IEnumerable<string> families) => Load(null, families);

    /// <summary>
    /// The shipped fonts found in <paramref name="bundledFolder"/> (first face of each), then each installed family;
    /// a missing file or family, or an unreadable one, is logged and skipped.
    /// </summary>
    public static FontChain Load(string? bundledFolder, IEnumerable<string> families)
    {
        ArgumentNullException.ThrowIfNull(families);
        var faces = new List<FontFace>();
        if (bundledFolder is not null) AddBundled(bundledFolder, faces);
        var shipped = faces.Count;
        foreach (var family in families)
        {
            var location = FontLocator.Find(family);
            if (location is null)
            {
                // Behind the shipped fonts an installed family is only a fallback: its absence is no fault.
                if (shipped > 0) Log.Debug($"[Text] Font family \"{family}\" is not installed");
                else Log.Warning($"[Text] Font family \"{family}\" is not installed");
                continue;
            }
            try
            {
                faces.Add(FontFace.Load(location.Path, location.Index, family));
                Log.Debug($"[Text] Font \"{family}\": {location.Path}#{location.Index}");
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"[Text] Font \"{family}\" cannot be loaded: {ex.Message}");
            }
        }
        if (faces.Count == 0) Log.Error("[Text] No usable font: text will not be shown");
        return new FontChain([.. faces]);
    }

    private static void AddBundled(string folder, List<FontFace> faces)
    {
        foreach (var file in BundledFiles)
        {
            var path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                Log.Warning($"[Text] Shipped font {path} is missing: installed fonts stand in");
                continue;
            }
            try
            {
                var face = FontFace.Load(path, 0, FontLocator.FirstFamily(path));
                faces.Add(face);
                Log.Debug($"[Text] Shipped font \"{face.Family}\": {path}");
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"[Text] Shipped font {path} cannot be loaded: {ex.Message}");
            }
        }
    }
}
