/*
 * Covers AudioClip creation and sample access, and the decoding of 16-bit WAVE files both directly
 * and through the AssetDatabase. Clip tests work on in-memory samples; loading tests build a file
 * with the Wav helper, write it to a temporary folder and load it by its extensionless path.
 * Lengths and offsets are counted in frames, whereas the arrays hold interleaved samples, so a
 * stereo frame takes two array entries.
 */
using System.Buffers.Binary;
using PetRoom.Engine.Tests.Services;

namespace PetRoom.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Each row breaks one argument and keeps the others valid, so a failure points to a single
    /// check. The rates 999 and 192001 are both refused.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 16000)]
    [InlineData(100, 0, 16000)]
    [InlineData(100, 3, 16000)]
    [InlineData(100, 1, 999)]
    [InlineData(100, 1, 192001)]
    public void Create_refuses_lengths_channels_and_rates_out_of_range(int frames, int channels, int rate)
        => Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", frames, channels, rate, stream: false));

    [Fact]
    public void A_plain_clip_too_large_to_hold_is_refused_while_a_streamed_one_of_that_length_is_fine()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", int.MaxValue, 2, 48000, stream: false));
        // The streamed utterance clip: 30 s of underrun at 48 kHz, the largest utterance and one more second.
        var length = checked((30 * 48000) + 6291456 + 48000);
        var clip = AudioClip.Create("RoomAI_0123abcd", length, 1, 48000, stream: true, _ => { });
        Assert.Equal(length, clip.Samples);
        Assert.Equal(length / 48000f, clip.Length, 3);
        Assert.True(clip.IsStream);
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        // A streamed clip reports itself as loaded but keeps no samples to read back, so GetData
        // returns false.
        Assert.False(clip.GetData(new float[4], 0));
    }

    [Fact]
    public void Samples_set_on_a_plain_clip_read_back_and_writes_past_the_end_are_dropped()
    {
        var clip = AudioClip.Create("x", 4, 2, 8000, stream: false);
        // Offset 1 is a frame, or two array entries. Of the eight entries six remain, so 7, 8 and
        // 9 are dropped and the call still returns true.
        Assert.True(clip.SetData([1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f], 1));
        var back = new float[8];
        Assert.True(clip.GetData(back, 0));
        Assert.Equal([0f, 0f, 1f, 2f, 3f, 4f, 5f, 6f], back);
        // Frame 4 is just past the last one: nothing can be written, and the result is false.
        Assert.False(clip.SetData([1f], 4));
        // Four frames, not eight samples, divided by the rate.
        Assert.Equal(4f / 8000f, clip.Length);

        EngineObject.Destroy(clip);
        Assert.Equal(AudioClipLoadState.Unloaded, clip.LoadState);
        Assert.False(clip.GetData(back, 0));
    }

    [Fact]
    public void A_plain_clip_with_a_reader_is_filled_by_it_at_creation()
    {
        var calls = 0;
        var clip = AudioClip.Create("x", 1500, 1, 8000, stream: false, data => { calls++; Array.Fill(data, 0.5f); });
        var back = new float[1500];
        clip.GetData(back, 0);
        // The reader is handed the clip in pieces: 1500 frames take two calls, so it must not
        // expect the whole length in one array.
        Assert.Equal(2, calls);
        Assert.All(back, s => Assert.Equal(0.5f, s));
    }

    [Theory]
    [InlineData(1, 16000)]
    [InlineData(2, 22050)]
    public void A_16_bit_wav_loads_through_the_asset_database(int channels, int rate)
    {
        using var tmp = new TempFolder();
        short[] pcm = [0, short.MinValue, short.MaxValue, 1, -2, 16384];
        tmp.Write("assets/Sounds/beep.wav", Wav(channels, rate, 16, pcm));
        var db = new AssetDatabase(tmp.Combine("assets"));

        var clip = db.Load<AudioClip>("Sounds/beep");

        Assert.NotNull(clip);
        Assert.Equal("beep", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        // Six samples make six mono frames but three stereo ones.
        Assert.Equal(pcm.Length / channels, clip.Samples);
        var data = new float[pcm.Length];
        clip.GetData(data, 0);
        // Samples are divided by 32768, so short.MinValue becomes exactly -1 while short.MaxValue
        // stays just under 1.
        Assert.Equal([0f, -1f, 32767f / 32768f, 1f / 32768f, -2f / 32768f, 0.5f], data);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(24)]
    public void A_wav_that_is_not_16_bit_pcm_is_refused_with_a_warning(int bits)
    {
        using var tmp = new TempFolder();
        tmp.Write("assets/Sounds/odd.wav", Wav(1, 16000, bits, [1, 2, 3, 4]));
        var db = new AssetDatabase(tmp.Combine("assets"));
        using var cap = Log.Capture();

        // The asset database turns the failure into null and a warning; the caller sees no
        // exception.
        Assert.Null(db.Load<AudioClip>("Sounds/odd"));
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("Cannot load AudioClip Sounds/odd", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wav_whose_data_chunk_runs_past_the_file_keeps_the_frames_that_are_there()
    {
        var file = Wav(1, 8000, 16, [100, 200, 300]);
        // Offset 40 holds the data chunk's size. The file really has 6 bytes there, three 16-bit
        // mono frames, and the decoder must go by what is present.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(40), 1_000_000);
        var clip = WavDecoder.Decode(file);
        Assert.Equal(3, clip.Samples);
        // A bare RIFF/WAVE header with no chunks has nothing to salvage, so it throws instead of
        // giving an empty clip.
        Assert.Throws<InvalidDataException>(() => WavDecoder.Decode("RIFF\0\0\0\0WAVE"u8));
    }

    /// <summary>A canonical 44-byte-header WAVE file; samples are written at the bit depth asked for.</summary>
    private static byte[] Wav(int channels, int rate, int bits, short[] samples)
    {
        var bytesPerSample = bits / 8;
        var dataBytes = samples.Length * bytesPerSample;
        var file = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out its own 8 leading bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 16);
        // Format tag 1 is PCM. It stays 1 for each bit depth, so the refusal tests differ from a
        // valid file in depth alone.
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(28), (uint)(rate * channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(32), (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(40), (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Other depths get just the low byte of each sample, the rest staying zero. That is
            // enough for files expected to be refused, but not for checking decoded values.
            if (bytesPerSample == 2) BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(44 + (2 * i)), samples[i]);
            else file[44 + (i * bytesPerSample)] = (byte)samples[i];
        }
        return file;
    }
}
