using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace PetRoom.View;

/// <summary>16-bit signed little-endian PCM: kept as shorts, widened to floats in [-1, 1).</summary>
internal static class Pcm16
{
    public const float Scale = 1f / 32768f;

    /// <summary>Converts <paramref name="bytes"/> (even length) into <paramref name="samples"/> (half as long).</summary>
    public static void ToFloats(ReadOnlySpan<byte> bytes, Span<float> samples)
    {
        var count = bytes.Length / 2;
        if (samples.Length < count) throw new ArgumentException("The sample buffer is too short.", nameof(samples));
        if (BitConverter.IsLittleEndian)
        {
            // The bytes are the host's own shorts.
            ToFloats(MemoryMarshal.Cast<byte, short>(bytes[..(count * 2)]), samples);
            return;
        }
        for (var i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(2 * i, 2)) * Scale;
    }

    /// <summary>Converts <paramref name="shorts"/> into <paramref name="samples"/> (at least as long).</summary>
    public static void ToFloats(ReadOnlySpan<short> shorts, Span<float> samples)
    {
        var count = shorts.Length;
        if (samples.Length < count) throw new ArgumentException("The sample buffer is too short.", nameof(samples));
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            // Widen, convert and scale a vector at a time.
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
        for (; i < count; i++) samples[i] = shorts[i] * Scale;
    }

    /// <summary>Copies <paramref name="bytes"/> (even length) into <paramref name="shorts"/> (at least half as long) as the host's shorts.</summary>
    public static void CopyTo(ReadOnlySpan<byte> bytes, Span<short> shorts)
    {
        var count = bytes.Length / 2;
        if (shorts.Length < count) throw new ArgumentException("The sample buffer is too short.", nameof(shorts));
        var target = shorts[..count];
        bytes[..(count * 2)].CopyTo(MemoryMarshal.AsBytes(target));
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(target, target);
    }
}
