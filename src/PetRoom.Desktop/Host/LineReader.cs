using System.Buffers;
using System.Text;

namespace PetRoom.Desktop;

/// <summary>
/// Reads UTF-8 lines from a stream with a cap on their length. An over-long line is skipped up to its end
/// and reported, so one bad line costs only itself; a last line without its newline (the host went away
/// mid-line) is dropped.
/// </summary>
internal sealed class LineReader
{
    private readonly Stream _stream;
    private readonly int _maxLineBytes;
    private readonly byte[] _chunk = new byte[64 * 1024];
    private int _chunkStart;
    private int _chunkEnd;
    private readonly ArrayBufferWriter<byte> _line = new(4096);

    public LineReader(Stream stream, int maxLineBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLineBytes, 1);
        _stream = stream;
        _maxLineBytes = maxLineBytes;
    }

    public enum Result
    {
        Line,
        TooLong,
        End,
    }

    /// <summary>The next line (without its line break), a too-long notice with the byte count seen, or the end.</summary>
    public Result Next(out string line, out long tooLongBytes)
    {
        var result = NextBytes(out var bytes, out tooLongBytes);
        line = result == Result.Line ? Encoding.UTF8.GetString(bytes) : string.Empty;
        return result;
    }

    /// <summary>
    /// <see cref="Next(out string, out long)"/> with the line in a pooled buffer (null unless a line was read), which
    /// the caller now holds: a large line never becomes a string.
    /// </summary>
    public Result NextPooled(out PooledText? line, out long tooLongBytes)
    {
        line = null;
        var result = NextBytes(out var bytes, out tooLongBytes);
        if (result != Result.Line) return result;
        // UTF-8 never takes fewer bytes than UTF-16 takes characters, bad bytes included (one U+FFFD each at most).
        var text = new PooledText(bytes.Length);
        text.SetLength(Encoding.UTF8.GetChars(bytes, text.Buffer));
        line = text;
        return result;
    }

    /// <summary>The next line's UTF-8 (valid until the next call), a too-long notice, or the end.</summary>
    private Result NextBytes(out ReadOnlySpan<byte> line, out long tooLongBytes)
    {
        line = default;
        tooLongBytes = 0;
        _line.ResetWrittenCount();
        var skipping = false;
        long skipped = 0;
        while (true)
        {
            if (_chunkStart == _chunkEnd)
            {
                _chunkStart = 0;
                _chunkEnd = _stream.Read(_chunk, 0, _chunk.Length);
                if (_chunkEnd <= 0)
                {
                    _chunkEnd = 0;
                    return Result.End;
                }
            }
            var span = _chunk.AsSpan(_chunkStart, _chunkEnd - _chunkStart);
            var nl = span.IndexOf((byte)'\n');
            var take = nl < 0 ? span : span[..nl];
            if (!skipping && _line.WrittenCount + take.Length > _maxLineBytes)
            {
                skipping = true;
                skipped = _line.WrittenCount;
                _line.ResetWrittenCount();
            }
            if (skipping) skipped += take.Length;
            else _line.Write(take);
            _chunkStart += nl < 0 ? span.Length : nl + 1;
            if (nl < 0) continue;
            if (skipping)
            {
                tooLongBytes = skipped;
                return Result.TooLong;
            }
            var bytes = _line.WrittenSpan;
            if (bytes.Length > 0 && bytes[^1] == (byte)'\r') bytes = bytes[..^1];
            line = bytes;
            return Result.Line;
        }
    }
}
