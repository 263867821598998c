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
        line = string.Empty;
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
            line = Encoding.UTF8.GetString(bytes);
            return Result.Line;
        }
    }
}
