using Microsoft.Win32.SafeHandles;

namespace PetRoom.Engine;

/// <summary>
/// Random access to a font file's bytes, from memory or from an open file, so the header reader can
/// look at a 20 MB collection without reading all of it.
/// </summary>
internal readonly struct FontBytes
{
    private readonly byte[]? _memory;
    private readonly SafeFileHandle? _file;

    public FontBytes(byte[] memory)
    {
        _memory = memory;
        Length = memory.Length;
    }

    public FontBytes(SafeFileHandle file)
    {
        _file = file;
        Length = RandomAccess.GetLength(file);
    }

    public long Length { get; }

    /// <summary>Fills <paramref name="buffer"/> from <paramref name="offset"/>; false when that range is outside the data.</summary>
    public bool TryRead(long offset, Span<byte> buffer)
    {
        if (offset < 0 || offset + buffer.Length > Length) return false;
        if (_memory is not null)
        {
            _memory.AsSpan((int)offset, buffer.Length).CopyTo(buffer);
            return true;
        }
        return _file is not null && RandomAccess.Read(_file, buffer, offset) == buffer.Length;
    }
}
