using System.Buffers.Binary;
using System.Collections.Concurrent;
using StbTrueTypeSharp;

namespace PetRoom.Engine;

/// <summary>
/// One face of a font file (a collection holds several): glyph lookup, advances, kerning and vertical
/// metrics in font units. Lookups are cached so measuring a string touches only dictionaries and arrays.
/// The file's table directory is checked before use, but the rasteriser trusts the tables' contents, so
/// faces come from installed system fonts, never from files a user or host hands over. Lookups may run
/// on several threads at once.
/// </summary>
public sealed unsafe class FontFace
{
    // The rasteriser keeps a raw pointer into the data, so it lives on the pinned heap for the face's lifetime.
    private readonly byte[] _data;
    private readonly ConcurrentDictionary<int, int> _glyphByCodepoint = new();
    private readonly short[] _advances;
    private readonly bool[] _advanceKnown;
    private readonly ConcurrentDictionary<uint, short> _kerning = new();

    private FontFace(byte[] pinnedData, int index, string family, string source)
    {
        _data = pinnedData;
        var bytes = new FontBytes(pinnedData);
        var problem = OpenTypeFile.Validate(bytes, index);
        if (problem is not null) throw new InvalidDataException($"{source}: {problem}");
        var offset = (int)OpenTypeFile.FaceOffset(bytes, index);

        Info = new StbTrueType.stbtt_fontinfo();
        fixed (byte* p = _data)
        {
            if (StbTrueType.stbtt_InitFont(Info, p, offset) == 0) throw new InvalidDataException($"{source}: the font's tables cannot be read");
        }
        if (Info.head <= 0 || Info.head + 20 > _data.Length) throw new InvalidDataException($"{source}: damaged head table");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(Info.head + 18));
        if (UnitsPerEm is < 16 or > 16384) throw new InvalidDataException($"{source}: implausible units per em {UnitsPerEm}");

        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(Info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        GlyphCount = Info.numGlyphs;
        _advances = new short[Math.Max(GlyphCount, 1)];
        _advanceKnown = new bool[_advances.Length];
        HasKerning = Info.kern != 0 || Info.gpos != 0;

        Family = family;
        SourcePath = source;
        CollectionIndex = index;
    }

    public string Family { get; }

    /// <summary>The file the face came from (or the name given for in-memory data).</summary>
    public string SourcePath { get; }

    public int CollectionIndex { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    public int GlyphCount { get; }

    public bool HasKerning { get; }

    private StbTrueType.stbtt_fontinfo Info { get; }

    /// <summary>Loads face <paramref name="index"/> of a font file or collection; throws <see cref="InvalidDataException"/> for a file that is not a usable font.</summary>
    public static FontFace Load(string path, int index = 0, string? family = null)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length is < 12 or > int.MaxValue) throw new InvalidDataException($"{path}: not a font file");
        var data = GC.AllocateUninitializedArray<byte>((int)stream.Length, pinned: true);
        stream.ReadExactly(data);
        return new FontFace(data, index, family ?? Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>A face from bytes already in memory (copied to pinned memory).</summary>
    public static FontFace FromBytes(ReadOnlySpan<byte> data, int index, string family, string source)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(data.Length, pinned: true);
        data.CopyTo(pinned);
        return new FontFace(pinned, index, family, source);
    }

    /// <summary>Pixels per font unit at a font size of <paramref name="pixelSize"/> (the em square).</summary>
    public float ScaleFor(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>The face's glyph for a code point; false when the face has none (glyph 0 is "missing").</summary>
    public bool TryGetGlyph(int codepoint, out int glyph)
    {
        if (!_glyphByCodepoint.TryGetValue(codepoint, out glyph))
        {
            glyph = StbTrueType.stbtt_FindGlyphIndex(Info, codepoint);
            if (glyph < 0 || glyph >= GlyphCount) glyph = 0;
            _glyphByCodepoint[codepoint] = glyph;
        }
        return glyph != 0;
    }

    /// <summary>Horizontal advance of a glyph in font units.</summary>
    public int GetAdvance(int glyph)
    {
        if ((uint)glyph >= (uint)_advances.Length) return 0;
        if (!_advanceKnown[glyph])
        {
            int advance, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(Info, glyph, &advance, &bearing);
            _advances[glyph] = (short)Math.Clamp(advance, short.MinValue, short.MaxValue);
            _advanceKnown[glyph] = true;
        }
        return _advances[glyph];
    }

    /// <summary>Kerning between two glyphs of this face in font units (usually negative or zero).</summary>
    public int GetKerning(int left, int right)
    {
        if (!HasKerning || (uint)left >= (uint)GlyphCount || (uint)right >= (uint)GlyphCount) return 0;
        var key = ((uint)left << 16) | (uint)right;
        if (!_kerning.TryGetValue(key, out var kern))
        {
            kern = (short)Math.Clamp(StbTrueType.stbtt_GetGlyphKernAdvance(Info, left, right), short.MinValue, short.MaxValue);
            _kerning[key] = kern;
        }
        return kern;
    }

    /// <summary>The pixel box of a glyph's outline at <paramref name="scale"/> (see <see cref="ScaleFor"/>), relative to the pen on the baseline, y down.</summary>
    public (int X0, int Y0, int X1, int Y1) GetGlyphBitmapBox(int glyph, float scale)
    {
        if ((uint)glyph >= (uint)GlyphCount) return default;
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(Info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Renders a glyph's 8-bit coverage into <paramref name="output"/> (rows top to bottom, stride = width), sized by <see cref="GetGlyphBitmapBox"/>.</summary>
    /// <exception cref="ArgumentException">The output is smaller than width × height.</exception>
    public void RenderGlyph(int glyph, float scale, Span<byte> output, int width, int height)
    {
        if (width <= 0 || height <= 0 || (uint)glyph >= (uint)GlyphCount) return;
        if (output.Length < width * height) throw new ArgumentException($"{output.Length} bytes cannot hold a {width}x{height} glyph", nameof(output));
        fixed (byte* p = output)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(Info, p, width, height, width, scale, scale, glyph);
        }
    }

    public override string ToString() => $"{Family} ({Path.GetFileName(SourcePath)}#{CollectionIndex})";
}
