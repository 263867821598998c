/*
 * Makes the raw bytes an Utterance carries as Pcm: SineTone computes samples and hands them to
 * FromSamples, which writes two bytes each, low byte first on any machine.
 */
using System.Buffers.Binary;

namespace PetRoom.HostClient;

/// <summary>16-bit little-endian mono PCM, the view's audio format.</summary>
public static class Pcm16
{
    public static byte[] FromSamples(ReadOnlySpan<short> samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return bytes;
    }

    /// <summary>A sine tone with short fades at both ends (no click), <paramref name="amplitude"/> of full scale.</summary>
    public static byte[] SineTone(double frequency, TimeSpan duration, int sampleRate = 16000, double amplitude = 0.3)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // A duration that rounds to no samples is refused below.
        var count = (int)Math.Round(duration.TotalSeconds * sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count, nameof(duration));
        // A hundredth of a second (160 samples at 16000 Hz), cut to half of a short tone; at least
        // 1, since it divides below.
        var fade = Math.Max(1, Math.Min(count / 2, sampleRate / 100));
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            // Zero at the first and last sample, 1 from fade samples inward.
            var envelope = Math.Min(1.0, Math.Min(i, count - 1 - i) / (double)fade);
            samples[i] = (short)Math.Round(short.MaxValue * amplitude * envelope * Math.Sin(2 * Math.PI * frequency * i / sampleRate));
        }
        return FromSamples(samples);
    }
}
