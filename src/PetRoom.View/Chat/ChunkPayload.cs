using System.Buffers;
using System.Text;
using System.Text.Json;

namespace PetRoom.View;

/// <summary>The pooled UTF-8 text of one chunk and where its base64 sits; returned to the pool by <see cref="Dispose"/>.</summary>
internal struct ChunkPayload : IDisposable
{
    private byte[]? _text;
    private byte[]? _unescaped;
    private int _start;
    private int _length;

    public readonly bool HasBase64 => _length > 0;

    public readonly ReadOnlySpan<byte> Base64 => _unescaped is not null
        ? _unescaped.AsSpan(0, _length)
        : _text.AsSpan(_start, _length);

    public void Rent(ReadOnlySpan<char> json, out ReadOnlySpan<byte> utf8)
    {
        var count = Encoding.UTF8.GetByteCount(json);
        _text = ArrayPool<byte>.Shared.Rent(Math.Max(count, 1));
        Encoding.UTF8.GetBytes(json, _text);
        utf8 = _text.AsSpan(0, count);
    }

    public void SetBase64(ref Utf8JsonReader reader)
    {
        ReturnUnescaped();
        if (reader.ValueIsEscaped)
        {
            // Some encoders write "\/": unescape once into a second pooled buffer.
            _unescaped = ArrayPool<byte>.Shared.Rent(Math.Max(reader.ValueSpan.Length, 1));
            _length = reader.CopyString(_unescaped);
            return;
        }
        // The token starts at its opening quote.
        _start = (int)reader.TokenStartIndex + 1;
        _length = reader.ValueSpan.Length;
    }

    public void ClearBase64()
    {
        ReturnUnescaped();
        _length = 0;
    }

    public void Dispose()
    {
        ReturnUnescaped();
        if (_text is not null) ArrayPool<byte>.Shared.Return(_text);
        _text = null;
        _length = 0;
    }

    private void ReturnUnescaped()
    {
        if (_unescaped is not null) ArrayPool<byte>.Shared.Return(_unescaped);
        _unescaped = null;
    }
}
