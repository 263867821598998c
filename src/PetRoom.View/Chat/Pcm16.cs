using System.Numerics;
using System.Runtime.InteropServices;

namespace PetRoom.View;

/// <summary>16-bit signed little-endian PCM to floats in [-1, 1).</summary>
internal static class Pcm16
{
    public const float Scale = 1f / 32768f;

    /// <summary>Converts <paramref name="bytes"/> (even length) into <paramref name="samples"/> (half as long).</summary>
    public static void ToFloats(ReadOnlySpan<byte> bytes, Span<float> samples)
    {
        var count = bytes.Length / 2;
        if (samples.Length < count) throw new ArgumentException("The sample buffer is too short.", nameof(samples));
        var i = 0;
        if (BitConverter.IsLittleEndian && Vector.IsHardwareAccelerated)
        {
            // The bytes are the host's little-endian shorts: reinterpret them, widen, convert and scale a vector at a time.
            var shorts = MemoryMarshal.Cast<byte, short>(bytes[..(count * 2)]);
            var width = Vector<short>.Count;
            var half = Vector<int>.Count;
            var scale = new Vector<float>(Scale);
            for (; i <= count - width; i += width)
            {
                Vector.Widen(new Vector<short>(shorts.Slice(i, width)), out var low, out var high);
                (Vector.ConvertToSingle(low) * scale).CopyTo(samples.Slice(i, half));
                (Vector.ConvertToSingle(high) * scale).CopyTo(samples.Slice(i + half, half));
            }
        }
        for (; i < count; i++) samples[i] = (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8)) * Scale;
    }
}
