using System.Buffers;
using System.Text;

namespace PetRoom.Desktop;

/// <summary>
/// Reads UTF-8 lines from a stream with a cap on their length. An over-long line is skipped up to its end
/// and reported, so one bad line costs only itself; a last line without its newline (the host went away
/// mid-line) is dropped. Its buffers come from the shared pool and go back on <see cref="Dispose"/>; the buffer of a
/// huge line is let go as soon as the next line is asked for, so neither the connection nor the pool keeps it.
/// </summary>
internal sealed class LineReader : IDisposable
{
    private readonly Stream _stream;
    private readonly int _maxLineBytes;
    private byte[] _chunk = ArrayPool<byte>.Shared.Rent(64 * 1024);
    private int _chunkStart;
    private int _chunkEnd;
    private byte[] _line = ArrayPool<byte>.Shared.Rent(4096);
    private int _lineLength;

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

    /// <summary>Once <see cref="Result.End"/> has come: the bytes of a last line that had no line end (dropped), else 0.</summary>
    public long UnfinishedBytes { get; private set; }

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
    public Result NextUtf8(out ReadOnlySpan<byte> line, out long tooLongBytes) => NextBytes(out line, out tooLongBytes);

    private Result NextBytes(out ReadOnlySpan<byte> line, out long tooLongBytes)
    {
        line = default;
        tooLongBytes = 0;
        _lineLength = 0;
        if (_line.Length > LargeBuffers.Threshold)
        {
            // The last line was a rare huge one: its buffer goes, and the next lines start small again.
            _line = ArrayPool<byte>.Shared.Rent(4096);
        }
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
                    UnfinishedBytes = skipping ? skipped : _lineLength;
                    return Result.End;
                }
            }
            var span = _chunk.AsSpan(_chunkStart, _chunkEnd - _chunkStart);
            var nl = span.IndexOf((byte)'\n');
            var take = nl < 0 ? span : span[..nl];
            if (!skipping && _lineLength + take.Length > _maxLineBytes)
            {
                skipping = true;
                skipped = _lineLength;
                _lineLength = 0;
            }
            if (skipping) skipped += take.Length;
            else Append(take);
            _chunkStart += nl < 0 ? span.Length : nl + 1;
            if (nl < 0) continue;
            if (skipping)
            {
                tooLongBytes = skipped;
                return Result.TooLong;
            }
            ReadOnlySpan<byte> bytes = _line.AsSpan(0, _lineLength);
            if (bytes.Length > 0 && bytes[^1] == (byte)'\r') bytes = bytes[..^1];
            line = bytes;
            return Result.Line;
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (_lineLength + bytes.Length > _line.Length)
        {
            var larger = LargeBuffers.Rent<byte>((int)Math.Max(_lineLength + bytes.Length, Math.Min(2L * _line.Length, Array.MaxLength)));
            _line.AsSpan(0, _lineLength).CopyTo(larger);
            LargeBuffers.Return(_line);
            _line = larger;
        }
        bytes.CopyTo(_line.AsSpan(_lineLength));
        _lineLength += bytes.Length;
    }

    public void Dispose()
    {
        // Reading on after this finds the end in empty buffers instead of using arrays the pool has handed on.
        if (_chunk.Length > 0) ArrayPool<byte>.Shared.Return(_chunk);
        LargeBuffers.Return(_line);
        _chunk = [];
        _line = [];
        _chunkStart = _chunkEnd = _lineLength = 0;
    }
}
