using System.Collections.Concurrent;

namespace PetRoom.Engine;

/// <summary>
/// Faces tried in order for each character: a glyph missing from the first face comes from the next one.
/// Measuring (engine) and drawing (desktop) resolve characters through the same chain, so they agree.
/// The default chain is shared by every world in the process, so its caches take concurrent readers.
/// </summary>
public sealed class FontChain
{
    /// <summary>The families the app asks for: CJK first (it also covers Latin), then a Latin face for what it lacks.</summary>
    public static readonly string[] DefaultFamilies = ["Noto Sans CJK SC", "DejaVu Sans"];

    private static readonly Lazy<FontChain> LazyDefault = new(() => LoadFamilies(DefaultFamilies));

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
    public static FontChain LoadFamilies(IEnumerable<string> families)
    {
        var faces = new List<FontFace>();
        foreach (var family in families)
        {
            var location = FontLocator.Find(family);
            if (location is null)
            {
                Log.Warning($"[Text] Font family \"{family}\" is not installed");
                continue;
            }
            try
            {
                faces.Add(FontFace.Load(location.Path, location.Index, family));
                Log.Info($"[Text] Font \"{family}\": {location.Path}#{location.Index}");
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"[Text] Font \"{family}\" cannot be loaded: {ex.Message}");
            }
        }
        if (faces.Count == 0) Log.Error("[Text] No usable font: text will not be shown");
        return new FontChain([.. faces]);
    }
}
