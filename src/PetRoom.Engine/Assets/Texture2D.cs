using StbImageSharp;

namespace PetRoom.Engine;

/// <summary>
/// An RGBA32 image in memory. Row 0 is the bottom row: pixel (0, 0) is the bottom-left corner and
/// <see cref="GetPixels"/> lists rows bottom to top. Writes take effect for the renderer on <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : EngineObject
{
    /// <summary>Largest width or height accepted, so a hostile image header cannot demand gigabytes.</summary>
    public const int MaxSize = 8192;

    private readonly byte[] _rgba;

    public Texture2D(int width, int height)
    {
        if (width is < 1 or > MaxSize || height is < 1 or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1..{MaxSize}");
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
        Name = string.Empty;
    }

    public override string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>False once <see cref="Apply"/> was asked to drop CPU access; pixel reads and writes then throw.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Bumped by every <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    internal override World? OwnerWorld => null;

    /// <summary>Decodes a PNG (or another format the decoder knows) into a readable texture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a decodable image, or it is larger than <see cref="MaxSize"/>.</exception>
    public static Texture2D FromPng(byte[] png, string name = "")
    {
        ArgumentNullException.ThrowIfNull(png);
        ImageResult image;
        try
        {
            using (var header = new MemoryStream(png, writable: false))
            {
                var info = ImageInfo.FromStream(header) ?? throw new InvalidDataException("not a known image format");
                if (info.Width is < 1 or > MaxSize || info.Height is < 1 or > MaxSize)
                    throw new InvalidDataException($"image size {info.Width}x{info.Height} is outside 1..{MaxSize}");
            }
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"cannot decode image: {ex.Message}", ex);
        }
        var texture = new Texture2D(image.Width, image.Height) { Name = name };
        // The decoder gives rows top to bottom; storage keeps them bottom to top.
        var stride = image.Width * 4;
        for (var row = 0; row < image.Height; row++)
            image.Data.AsSpan(row * stride, stride).CopyTo(texture._rgba.AsSpan((image.Height - 1 - row) * stride, stride));
        texture.Version = 1;
        return texture;
    }

    /// <summary>The live pixel storage: RGBA32, bottom row first. Writers call <see cref="Apply"/> afterwards.</summary>
    public byte[] GetRawRGBA() => _rgba;

    public Color[] GetPixels()
    {
        RequireReadable();
        var pixels = new Color[Width * Height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = ColorAt(i * 4);
        return pixels;
    }

    /// <summary>The pixel at (x, y) from the bottom-left corner; outside the image the wrap mode decides.</summary>
    public Color GetPixel(int x, int y)
    {
        RequireReadable();
        return ColorAt(((Wrap(y, Height) * Width) + Wrap(x, Width)) * 4);
    }

    /// <exception cref="ArgumentException">The array does not hold exactly Width × Height colours.</exception>
    public void SetPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        RequireReadable();
        if (pixels.Length != Width * Height)
            throw new ArgumentException($"expected {Width * Height} pixels for {Width}x{Height}, got {pixels.Length}", nameof(pixels));
        for (var i = 0; i < pixels.Length; i++) Store(i * 4, pixels[i]);
    }

    /// <summary>Sets one pixel; coordinates outside the image are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        RequireReadable();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Store(((y * Width) + x) * 4, color);
    }

    /// <summary>Publishes pixel writes to the renderer; optionally ends CPU access to the pixels.</summary>
    public void Apply(bool makeNoLongerReadable = false)
    {
        Version++;
        if (makeNoLongerReadable) IsReadable = false;
    }

    internal override void DestroyNow() => IsDestroyed = true;

    private int Wrap(int v, int size) => WrapMode switch
    {
        TextureWrapMode.Clamp => Math.Clamp(v, 0, size - 1),
        TextureWrapMode.Mirror => MirrorIndex(v, size),
        _ => ((v % size) + size) % size,
    };

    private static int MirrorIndex(int v, int size)
    {
        var period = size * 2;
        var m = ((v % period) + period) % period;
        return m < size ? m : period - 1 - m;
    }

    private Color ColorAt(int i) => Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);

    private void Store(int i, Color c)
    {
        _rgba[i] = c.R8;
        _rgba[i + 1] = c.G8;
        _rgba[i + 2] = c.B8;
        _rgba[i + 3] = c.A8;
    }

    private void RequireReadable()
    {
        if (!IsReadable) throw new InvalidOperationException($"texture '{Name}' is not readable");
    }
}
