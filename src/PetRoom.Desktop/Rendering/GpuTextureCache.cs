/*
 * Keeps a GPU texture for each engine texture passed to Get, keyed by reference. Get stamps the
 * entry with the current frame and calls Upload when the pixels' version, the filter or the wrap
 * mode differs from what the entry recorded. EndFrame, called once per frame, advances the counter
 * and periodically unloads entries that went unused. Returned textures are struct copies of a GL
 * id, so ask again for each draw rather than keeping one.
 */
using PetRoom.Engine;
using Raylib_cs;
using EngineTexture = PetRoom.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace PetRoom.Desktop;

/// <summary>
/// GPU copies of engine textures, uploaded once per <see cref="EngineTexture.Version"/>. Engine pixels
/// are stored bottom row first, which is GL's own order, so texture coordinates pass through unchanged.
/// A 1x1 white texture stands in for "no texture". Main thread, GL context.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int SweepEveryFrames = 120;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    /// <summary>
    /// Uploads straight away, so the GL context must exist before this object is constructed. The
    /// stack buffer may vanish afterwards because GL copies the pixels.
    /// </summary>
    public GpuTextureCache()
    {
        var white = stackalloc byte[] { 255, 255, 255, 255 };
        White = Load(white, 1, 1, mipmaps: false);
    }

    /// <summary>Plain white, for materials without a texture.</summary>
    public RlTexture White { get; }

    /// <summary>The GPU texture for <paramref name="texture"/> (white for null), uploading it first when new or changed.</summary>
    public RlTexture Get(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries[texture] = entry;
        }
        entry.LastUsed = _frame;
        // A new entry always has Texture.Id 0 and a version that should not match, so it uploads
        // here. Changing only the filter or wrap mode also takes this path and sends the pixels
        // again.
        if (entry.Version != texture.Version || entry.Filter != texture.FilterMode || entry.Wrap != texture.WrapMode) Upload(texture, entry);
        return entry.Texture;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        foreach (var (texture, entry) in _entries)
        {
            if (_frame - entry.LastUsed < EvictAfterFrames) continue;
            Raylib.UnloadTexture(entry.Texture);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
        Raylib.UnloadTexture(White);
    }

    /// <summary>
    /// Reuses the GL texture when one exists and its need for mipmaps is unchanged; otherwise it is
    /// replaced. Going from trilinear to bilinear therefore drops the mipmap chain, which raylib's
    /// filter setting would otherwise still use.
    /// </summary>
    private static void Upload(EngineTexture source, Entry entry)
    {
        var trilinear = source.FilterMode == FilterMode.Trilinear;
        fixed (byte* pixels = source.GetRawRGBA())
        {
            if (entry.Texture.Id != 0 && entry.Mipmapped == trilinear)
            {
                Raylib.UpdateTexture(entry.Texture, pixels);
                // UpdateTexture replaces only the base level, so the smaller levels would keep
                // showing the old pixels without this.
                if (trilinear) Raylib.GenTextureMipmaps(ref entry.Texture);
            }
            else
            {
                if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
                entry.Texture = Load(pixels, source.Width, source.Height, trilinear);
            }
        }
        // Has to follow mipmap generation, because raylib picks the GL filter from the texture's
        // mipmap count. It is set on both paths, since a newly created texture starts with
        // raylib's defaults.
        Raylib.SetTextureFilter(entry.Texture, source.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(entry.Texture, source.WrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
        // Recorded last, so an exception earlier in the upload leaves the entry out of date and
        // the next Get tries again.
        entry.Version = source.Version;
        entry.Filter = source.FilterMode;
        entry.Wrap = source.WrapMode;
        entry.Mipmapped = trilinear;
    }

    /// <summary>
    /// Only the base level is supplied, hence the mipmap count of 1; GenTextureMipmaps takes the
    /// struct by reference and raises that count.
    /// </summary>
    private static RlTexture Load(byte* pixels, int width, int height, bool mipmaps)
    {
        var id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (mipmaps) Raylib.GenTextureMipmaps(ref texture);
        return texture;
    }

    /// <summary>
    /// An Id of 0 in Texture means nothing has been uploaded yet. Mipmapped describes the existing
    /// GL texture, which lets Upload decide between updating and recreating it.
    /// </summary>
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public bool Mipmapped;
    }
}
