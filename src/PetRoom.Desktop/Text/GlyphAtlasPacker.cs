namespace PetRoom.Desktop;

/// <summary>
/// Shelf packing of glyph rectangles into fixed-size pages: rows ("shelves") as tall as the glyph that
/// opened them, filled left to right; a glyph goes on the lowest shelf that fits it without wasting more than
/// a third of the shelf, else on a new shelf, else on a new page. Glyphs of one size share shelves, which
/// is the common case for text. Pure bookkeeping: the cache uploads the pixels.
/// </summary>
internal sealed class GlyphAtlasPacker
{
    private readonly List<Shelf> _shelves = [];
    private int _pageTop; // first free row of the last page

    public GlyphAtlasPacker(int pageWidth, int pageHeight, int padding = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageWidth, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(pageHeight, 8);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        PageWidth = pageWidth;
        PageHeight = pageHeight;
        Padding = padding;
    }

    public int PageWidth { get; }

    public int PageHeight { get; }

    /// <summary>Empty pixels kept between glyphs and at the page edges, so filtering never bleeds a neighbour in.</summary>
    public int Padding { get; }

    /// <summary>Pages opened so far; the cache creates a texture for each.</summary>
    public int PageCount { get; private set; }

    /// <summary>Places a <paramref name="width"/> by <paramref name="height"/> rectangle; false when it can never fit a page.</summary>
    public bool TryPack(int width, int height, out AtlasSlot slot)
    {
        slot = default;
        if (width < 1 || height < 1) return false;
        int w = width + Padding, h = height + Padding;
        if (w + Padding > PageWidth || h + Padding > PageHeight) return false;

        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < h || s.Height > h + (h / 2) + 2 || s.X + w > PageWidth) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0) best = OpenShelf(h);
        if (best < 0)
        {
            // No room for a new shelf: any shelf tall enough beats a new page.
            for (var i = 0; i < _shelves.Count && best < 0; i++)
                if (_shelves[i].Height >= h && _shelves[i].X + w <= PageWidth) best = i;
        }
        if (best < 0)
        {
            // Only the last page takes new glyphs; the shelves of a full page are done with.
            PageCount++;
            _pageTop = Padding;
            _shelves.Clear();
            best = OpenShelf(h);
        }

        var shelf = _shelves[best];
        slot = new AtlasSlot(shelf.Page, shelf.X, shelf.Y, width, height);
        _shelves[best] = shelf with { X = shelf.X + w };
        return true;
    }

    /// <summary>Forgets every placement (all pages become empty).</summary>
    public void Clear()
    {
        _shelves.Clear();
        PageCount = 0;
        _pageTop = 0;
    }

    private int OpenShelf(int height)
    {
        if (PageCount == 0)
        {
            PageCount = 1;
            _pageTop = Padding;
        }
        if (_pageTop + height > PageHeight) return -1;
        _shelves.Add(new Shelf(PageCount - 1, Padding, _pageTop, height));
        _pageTop += height;
        return _shelves.Count - 1;
    }

    private readonly record struct Shelf(int Page, int X, int Y, int Height);
}
