/*
 * Turns the bytes of a WAVE file into a clip. Decode first walks the chunks, keeping the format
 * fields and the span of sample bytes and stepping over other chunks. It tests whether that format
 * is supported only after the walk, so the two chunks may come in either order. Then it creates
 * the clip and scales the samples into its buffer.
 */
using System.Buffers.Binary;

namespace PetRoom.Engine;

/// <summary>Reads RIFF WAVE files of 16-bit PCM, mono or stereo, into plain clips.</summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <exception cref="InvalidDataException">Not a WAVE file, not 16-bit PCM, or no sample data.</exception>
    public static AudioClip Decode(ReadOnlySpan<byte> file, string name = "")
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        ReadOnlySpan<byte> samples = default;
        var foundData = false;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            // A truncated last chunk keeps what is there rather than failing the whole sound.
            var length = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16) throw new InvalidDataException("the format chunk is too short");
                var fmt = file.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped so that a huge rate cannot turn negative in the cast; the range check
                // below then rejects it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible layout keeps the actual format code at byte 24. A chunk too short
                // to hold it keeps 0xFFFE and is refused below.
                if (format == FormatExtensible && length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = file.Slice(body, length);
                foundData = true;
            }
            // Chunks are padded to an even size.
            var next = (long)body + size + (size & 1);
            // Uses the declared size, not the clamped length, so a truncated chunk ends the walk.
            // The sum is a long because size can exceed int; a size of 5 moves on by 6.
            if (next > file.Length) break;
            at = (int)next;
        }
        if (channels == 0) throw new InvalidDataException("no format chunk");
        if (format != FormatPcm || bits != 16) throw new InvalidDataException($"only 16-bit PCM is read (format {format}, {bits} bits)");
        if (channels is < 1 or > AudioClip.MaxChannels) throw new InvalidDataException($"{channels} channels; mono or stereo are read");
        if (rate is < AudioClip.MinFrequency or > AudioClip.MaxFrequency) throw new InvalidDataException($"sample rate {rate} Hz is out of range");
        // Whole frames only: 7 bytes of stereo give 7 / 4 = 1 frame, and the last 3 bytes are
        // dropped.
        var frames = foundData ? samples.Length / (2 * channels) : 0;
        if (frames == 0) throw new InvalidDataException("no sample data");
        var clip = AudioClip.Create(name, frames, channels, rate, stream: false);
        var data = clip.Data!;
        // Maps -32768 to -1 and 32767 to just under 1.
        for (var i = 0; i < data.Length; i++)
            data[i] = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 2, 2)) * (1f / 32768f);
        return clip;
    }
}
