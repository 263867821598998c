using System.Runtime.InteropServices;
using PetRoom.Engine;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

namespace PetRoom.Desktop;

/// <summary>
/// Glyphs rasterised on first use and packed into atlas pages (gray+alpha textures, white with coverage
/// in alpha, so the default 2D shader tints them). Looked up by (face, code point, pixel size). When the
/// page budget is spent the cache starts over rather than grow without bound. Main thread, GL context.
/// </summary>
internal sealed unsafe class GlyphCache : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 16;

    private readonly FontChain _fonts;
    private readonly GlyphAtlasPacker _packer = new(PageSize, PageSize);
    private readonly List<Texture2D> _pages = [];
    private readonly Dictionary<GlyphKey, CachedGlyph> _glyphs = [];
    private byte[] _coverage = new byte[64 * 64];
    private byte[] _pixels = new byte[64 * 64 * 2];

    public GlyphCache(FontChain fonts)
    {
        _fonts = fonts;
    }

    public Texture2D Page(int index) => _pages[index];

    /// <summary>The atlas entry of <paramref name="glyph"/> (resolved from <paramref name="codepoint"/>) at a pixel size, rasterised now if new.</summary>
    public CachedGlyph Get(GlyphRef glyph, int codepoint, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, GlyphRasterizer.MaxPixelSize);
        var key = new GlyphKey(glyph.Face, codepoint, pixelSize);
        if (_glyphs.TryGetValue(key, out var cached)) return cached;
        cached = Add(glyph, pixelSize);
        _glyphs[key] = cached;
        return cached;
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page);
        _pages.Clear();
        _glyphs.Clear();
    }

    private CachedGlyph Add(GlyphRef glyph, int pixelSize)
    {
        var bitmap = GlyphRasterizer.Rasterize(_fonts.Faces[glyph.Face], glyph.Glyph, pixelSize, ref _coverage);
        if (bitmap.IsEmpty) return new CachedGlyph(-1, 0, 0, pixelSize, bitmap);
        if (!_packer.TryPack(bitmap.Width, bitmap.Height, out var slot)) return new CachedGlyph(-1, 0, 0, pixelSize, default);
        if (slot.Page >= MaxPages)
        {
            StartOver();
            _packer.TryPack(bitmap.Width, bitmap.Height, out slot);
        }
        while (_pages.Count <= slot.Page) _pages.Add(CreatePage());
        Upload(_pages[slot.Page], slot, bitmap);
        return new CachedGlyph(slot.Page, slot.X, slot.Y, pixelSize, bitmap);
    }

    private void StartOver()
    {
        // Quads already queued sample the pages as they are now; draw them before the pages are rewritten.
        Rlgl.DrawRenderBatchActive();
        Log.Warning($"[Text] Glyph atlas full ({MaxPages} pages, {_glyphs.Count} glyphs); starting over");
        _glyphs.Clear();
        _packer.Clear();
    }

    private void Upload(Texture2D page, AtlasSlot slot, GlyphBitmap bitmap)
    {
        var n = bitmap.Width * bitmap.Height;
        if (_pixels.Length < n * 2) _pixels = new byte[Math.Max(n * 2, _pixels.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            _pixels[i * 2] = 255;
            _pixels[(i * 2) + 1] = _coverage[i];
        }
        fixed (byte* p = _pixels)
        {
            Raylib.UpdateTextureRec(page, new Rectangle(slot.X, slot.Y, bitmap.Width, bitmap.Height), p);
        }
    }

    private static Texture2D CreatePage()
    {
        const int bytes = PageSize * PageSize * 2;
        var zero = (byte*)NativeMemory.AllocZeroed(bytes);
        try
        {
            var id = Rlgl.LoadTexture(zero, PageSize, PageSize, PixelFormat.UncompressedGrayAlpha, 1);
            var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
        finally
        {
            NativeMemory.Free(zero);
        }
    }

    private readonly record struct GlyphKey(int Face, int Codepoint, int PixelSize);
}
