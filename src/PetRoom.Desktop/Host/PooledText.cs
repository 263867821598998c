namespace PetRoom.Desktop;

/// <summary>
/// Text in a char buffer rented from the shared pool; a large one (a rare huge host line) is made for it and let go
/// afterwards, so the pool never keeps it.
/// Whoever holds it last gives it back with <see cref="Dispose"/>; a second call does nothing, and the text must not
/// be read after the first.
/// </summary>
internal sealed class PooledText : IDisposable
{
    private char[]? _chars;

    /// <summary>Room for <paramref name="capacity"/> characters, none written yet.</summary>
    public PooledText(int capacity)
    {
        _chars = LargeBuffers.Rent<char>(Math.Max(capacity, 1));
    }

    public int Length { get; private set; }

    /// <summary>The whole rented buffer, to write into before <see cref="SetLength"/>.</summary>
    public Span<char> Buffer => Chars;

    public ReadOnlyMemory<char> Memory => Chars.AsMemory(0, Length);

    public ReadOnlySpan<char> Span => Chars.AsSpan(0, Length);

    private char[] Chars => _chars ?? throw new ObjectDisposedException(nameof(PooledText));

    public void SetLength(int length)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)length, (uint)Chars.Length, nameof(length));
        Length = length;
    }

    /// <summary>A pooled copy of <paramref name="text"/>.</summary>
    public static PooledText From(ReadOnlySpan<char> text)
    {
        var pooled = new PooledText(text.Length);
        text.CopyTo(pooled.Buffer);
        pooled.Length = text.Length;
        return pooled;
    }

    public override string ToString() => Span.ToString();

    public void Dispose()
    {
        // Given back once even when the frame and the reader thread both get here.
        var chars = Interlocked.Exchange(ref _chars, null);
        if (chars is not null) LargeBuffers.Return(chars);
    }
}
