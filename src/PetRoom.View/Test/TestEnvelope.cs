using System.Buffers;

namespace PetRoom.View;

/// <summary>Host envelopes as the harness feeds them in: {"event":name,"data":data} without whitespace.</summary>
public static class TestEnvelope
{
    private const string Base64Key = "\"audioB64\":\"\"";

    public static string Build(string eventName, string data) => string.Concat("{\"event\":\"", eventName, "\",\"data\":", data, "}");

    /// <summary>
    /// Hands <paramref name="use"/> the envelope of <paramref name="dataWithEmptyBase64"/> with the base64 of
    /// <paramref name="pcm"/> written into its empty "audioB64" value, in one pooled buffer: a chunk of megabytes is
    /// encoded once and never copied again. The buffer is valid during the call only.
    /// </summary>
    public static void WithBase64(string eventName, string dataWithEmptyBase64, ReadOnlySpan<byte> pcm, Action<ReadOnlyMemory<char>> use)
    {
        ArgumentNullException.ThrowIfNull(dataWithEmptyBase64);
        ArgumentNullException.ThrowIfNull(use);
        var at = dataWithEmptyBase64.IndexOf(Base64Key, StringComparison.Ordinal);
        if (at < 0) throw new ArgumentException("the data has no empty audioB64 value", nameof(dataWithEmptyBase64));
        var split = at + Base64Key.Length - 1; // just inside the value's quotes
        var head = string.Concat("{\"event\":\"", eventName, "\",\"data\":");
        var base64Length = ((pcm.Length + 2) / 3) * 4;
        var total = head.Length + dataWithEmptyBase64.Length + base64Length + 1;
        var buffer = ArrayPool<char>.Shared.Rent(total);
        try
        {
            var span = buffer.AsSpan();
            head.CopyTo(span);
            var pos = head.Length;
            dataWithEmptyBase64.AsSpan(0, split).CopyTo(span[pos..]);
            pos += split;
            if (!Convert.TryToBase64Chars(pcm, span[pos..], out var written)) throw new InvalidOperationException("base64 did not fit");
            pos += written;
            dataWithEmptyBase64.AsSpan(split).CopyTo(span[pos..]);
            pos += dataWithEmptyBase64.Length - split;
            span[pos++] = '}';
            use(buffer.AsMemory(0, pos));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }
}
