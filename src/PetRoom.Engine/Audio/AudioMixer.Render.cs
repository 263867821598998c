namespace PetRoom.Engine;

public sealed partial class AudioMixer
{
    private AudioVoice[] _voices = [];
    private int _voiceCount;
    private int _voicesVersion = -1;

    /// <summary>
    /// Mixes one block. Each source's clip is resampled from its own rate to the device rate by linear interpolation
    /// between neighbouring frames; the position advances by an exact integer phase (clip rate per device frame,
    /// carried in units of the device rate), so 3 N device frames of a 16 kHz clip on a 48 kHz device are exactly N clip
    /// frames. Mono clips go to both channels; the sum is clamped to −1..1.
    /// </summary>
    private void Render(MixBlock slot)
    {
        try
        {
            RenderVoices(slot);
        }
        #pragma warning disable CA1031 // the audio thread must survive any fault in a block; the block goes out silent
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            // A fault here must not end the audio thread; the block goes out silent.
            Array.Clear(slot.Mix);
            slot.EntryCount = 0;
            Log.Error($"[Audio] Mixing failed: {ex.Message}");
        }
    }

    private void RenderVoices(MixBlock slot)
    {
        _voiceCount = _system.CopyVoices(ref _voices, ref _voicesVersion, _voiceCount);
        var mix = slot.Mix;
        Array.Clear(mix);
        slot.EntryCount = 0;
        for (var i = 0; i < _voiceCount; i++)
        {
            var v = _voices[i];
            AudioClip? clip;
            int playId, seekId;
            bool playing, paused, loop;
            float gain;
            long start;
            lock (v.Sync)
            {
                clip = v.Clip;
                playId = v.PlayId;
                seekId = v.SeekId;
                playing = v.Playing;
                paused = v.Paused;
                loop = v.Loop;
                gain = v.Gain;
                start = v.StartFrame;
            }
            if (!playing || clip is null) continue;
            if (v.MixRate != SampleRate)
            {
                // Another device took over: the phase was counted in the old device's rate.
                v.MixRate = SampleRate;
                v.MixPhase = 0;
            }
            if (v.MixPlayId != playId || v.MixSeekId != seekId)
            {
                v.MixPlayId = playId;
                v.MixSeekId = seekId;
                Rewind(v, start);
            }
            var e = NextEntry(slot);
            e.Voice = v;
            e.PlayId = playId;
            e.SeekId = seekId;
            if (clip.IsGone) v.MixEnded = true;
            e.Silent = paused || v.MixEnded;
            if (!e.Silent) RenderVoice(v, clip, gain, loop, e.Output, mix);
            e.Frame = v.MixFrame;
            e.Ended = v.MixEnded;
        }
        for (var i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
    }

    private static void Rewind(AudioVoice v, long start)
    {
        v.MixFrame = start;
        v.MixPhase = 0;
        v.MixEnded = false;
        v.StreamFirst = start;
        v.StreamCount = 0;
    }

    private static MixEntry NextEntry(MixBlock slot)
    {
        if (slot.EntryCount == slot.Entries.Length)
        {
            // Grows only when more sources play at once than ever before.
            var grown = new MixEntry[Math.Max(4, slot.Entries.Length * 2)];
            slot.Entries.CopyTo(grown, 0);
            for (var i = slot.Entries.Length; i < grown.Length; i++) grown[i] = new MixEntry();
            slot.Entries = grown;
        }
        return slot.Entries[slot.EntryCount++];
    }

    private void RenderVoice(AudioVoice v, AudioClip clip, float gain, bool loop, float[] output, float[] mix)
    {
        var channels = clip.Channels;
        long samples = clip.Samples;
        long clipRate = clip.Frequency;
        long deviceRate = SampleRate;
        var invRate = 1f / deviceRate;
        var data = clip.Data;
        if (data is null) PrepareStream(v, channels);
        var right = channels > 1 ? 1 : 0;
        var i = 0;
        for (; i < BlockFrames && !v.MixEnded; i++)
        {
            var a = v.MixFrame;
            float l0, l1, r0, r1;
            if (data is not null)
            {
                var ia = (int)a * channels;
                var b = a + 1 < samples ? ia + channels : loop ? 0 : -1;
                l0 = data[ia];
                r0 = data[ia + right];
                l1 = b < 0 ? 0f : data[b];
                r1 = b < 0 ? 0f : data[b + right];
            }
            else
            {
                if (!FillStream(v, clip, a + 1)) break;
                var ia = (int)(a - v.StreamFirst) * channels;
                var buffer = v.StreamBuffer;
                l0 = buffer[ia];
                r0 = buffer[ia + right];
                l1 = buffer[ia + channels];
                r1 = buffer[ia + channels + right];
            }
            var frac = v.MixPhase * invRate;
            var l = (l0 + ((l1 - l0) * frac)) * gain;
            var r = (r0 + ((r1 - r0) * frac)) * gain;
            output[2 * i] = l;
            output[(2 * i) + 1] = r;
            mix[2 * i] += l;
            mix[(2 * i) + 1] += r;
            v.MixPhase += clipRate;
            while (v.MixPhase >= deviceRate)
            {
                v.MixPhase -= deviceRate;
                if (++v.MixFrame < samples) continue;
                if (!loop)
                {
                    v.MixEnded = true;
                    break;
                }
                v.MixFrame -= samples;
                v.StreamFirst -= samples; // the stream goes on; only its labels wrap
            }
        }
        if (i < BlockFrames) Array.Clear(output, 2 * i, (BlockFrames - i) * Channels);
    }

    private static void PrepareStream(AudioVoice v, int channels)
    {
        if (v.ReaderBlock.Length == AudioClip.StreamBlockFrames * channels) return;
        v.ReaderBlock = new float[AudioClip.StreamBlockFrames * channels];
        v.StreamBuffer = new float[(AudioClip.StreamBlockFrames + 1) * channels];
        v.StreamCount = 0;
    }

    /// <summary>
    /// Reads whole blocks from the clip's reader until frame <paramref name="frame"/> is buffered. The last frame of the
    /// previous block stays in front so interpolation can span the seam. False when the clip is gone or its reader failed.
    /// </summary>
    private static bool FillStream(AudioVoice v, AudioClip clip, long frame)
    {
        var channels = clip.Channels;
        while (frame >= v.StreamFirst + v.StreamCount)
        {
            if (clip.IsGone)
            {
                v.MixEnded = true;
                return false;
            }
            var keep = 0;
            if (v.StreamCount > 0)
            {
                Array.Copy(v.StreamBuffer, (v.StreamCount - 1) * channels, v.StreamBuffer, 0, channels);
                v.StreamFirst += v.StreamCount - 1;
                keep = 1;
            }
            var block = v.ReaderBlock;
            Array.Clear(block);
            try
            {
                clip.Reader?.Invoke(block);
            }
            #pragma warning disable CA1031 // a clip's reader is outside code: its fault stops that source, never the audio thread
            catch (Exception ex)
            #pragma warning restore CA1031
            {
                Log.Error($"[Audio] Reader of clip {clip.Name} on {v.Owner} failed, the source stops: {ex.Message}");
                v.MixEnded = true;
                return false;
            }
            Array.Copy(block, 0, v.StreamBuffer, keep * channels, block.Length);
            v.StreamCount = keep + AudioClip.StreamBlockFrames;
        }
        return true;
    }
}
