/*
 * Drives audio sources through the mixer by pumping a manual device, then checks the playhead, the
 * playing flag and the samples that reached the device. Most tests build a clip whose samples are
 * known, play it on a source from AudioRig and call Pump, so playback advances by a known number
 * of frames and not by real time. The asserts rely on the pumped blocks being fully mixed when
 * Pump returns. LastBlock is interleaved stereo and holds only the newest block, so frame i of the
 * left channel sits at index 2 * i. The shared rig runs at 48 kHz; the resampling test makes its
 * own at the rate it needs.
 */
namespace PetRoom.Engine.Tests.Audio;

public sealed class AudioPlaybackTests : IDisposable
{
    /// <summary>
    /// The tests with 1000-frame clips need this to be above 1005 and below 2000, so that the
    /// clip's end or its single wrap falls inside the first block.
    /// </summary>
    private const int Block = AudioMixer.BlockFrames;

    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_streamed_clip_is_read_in_fixed_blocks_on_the_audio_thread()
    {
        // The reader runs on another thread, so it only takes notes under a lock; the asserts run
        // on the test thread after the pump.
        var calls = new List<(int Length, bool AudioThread, int ThreadId)>();
        var clip = AudioClip.Create("stream", 1_000_000, 1, 16000, stream: true, data =>
        {
            lock (calls) calls.Add((data.Length, AudioSystem.IsAudioThread, Environment.CurrentManagedThreadId));
        });
        AudioRig.Source(clip).Play();

        _rig.Pump(8);

        // Assert.All passes on an empty list, so a reader that was never called has to be caught
        // here.
        Assert.NotEmpty(calls);
        Assert.All(calls, c =>
        {
            Assert.Equal(AudioClip.StreamBlockFrames, c.Length);
            Assert.True(c.AudioThread);
            Assert.NotEqual(Environment.CurrentManagedThreadId, c.ThreadId);
        });
        Assert.False(AudioSystem.IsAudioThread);
    }

    [Fact]
    public void The_playhead_counts_frames_handed_to_the_device_not_frames_the_reader_supplied()
    {
        // The reader adds to this from the audio thread, hence the interlocked add and read.
        long supplied = 0;
        var clip = AudioClip.Create("stream", 1_000_000, 1, 48000, stream: true, data => Interlocked.Add(ref supplied, data.Length));
        var source = AudioRig.Source(clip);
        source.Play();
        Assert.Equal(0, source.TimeSamples);

        _rig.Pump(3);

        // Clip and device both run at 48 kHz, so one device frame is one clip frame.
        Assert.Equal(3 * Block, source.TimeSamples);
        Assert.True(Interlocked.Read(ref supplied) > source.TimeSamples, "the reader runs ahead of what is heard");
        Assert.Equal(3f * Block / 48000f, source.Time, 5);
    }

    [Theory]
    [InlineData(16000, 48000, false)]
    [InlineData(16000, 48000, true)]
    [InlineData(8000, 48000, true)]
    [InlineData(22050, 44100, false)]
    [InlineData(4000, 48000, false)]
    [InlineData(48000, 16000, false)]
    public void Resampling_keeps_the_clip_duration(int clipRate, int deviceRate, bool stream)
    {
        // Made before the source, so that the source joins this rig's world and is mixed by this
        // rig's device, not the shared one.
        using var rig = new AudioRig(deviceRate);
        var frames = clipRate; // one second
        var clip = stream
            ? AudioClip.Create("s", frames, 1, clipRate, stream: true, data => Array.Fill(data, 0.25f))
            : AudioRig.Plain(frames, clipRate, _ => 0.25f);
        var source = AudioRig.Source(clip);
        source.Play();

        // Integer division rounds down, so this many blocks never pass the one second of clip,
        // while one block more does.
        var blocksInASecond = deviceRate / Block; // the last whole block inside the clip
        rig.Pump(blocksInASecond);
        Assert.True(source.IsPlaying);
        // Device frames are turned into clip frames by clipRate / deviceRate, multiplying first so
        // that rounding happens once. The cast keeps higher rates from overflowing an int: 48000 *
        // 48000 is already about 2.3 billion.
        Assert.Equal((long)blocksInASecond * Block * clipRate / deviceRate, source.TimeSamples);

        rig.Pump(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Three_device_frames_of_a_16_kHz_clip_on_a_48_kHz_device_are_one_clip_frame()
    {
        var source = AudioRig.Source(AudioRig.Plain(48000, 16000, i => i % 2 == 0 ? 0.5f : -0.5f));
        source.Play();
        _rig.Pump(3);
        // 3 * Block device frames * 16000 / 48000 gives Block clip frames.
        Assert.Equal(Block, source.TimeSamples);
    }

    [Fact]
    public void A_plain_clip_stops_at_its_end_and_goes_silent()
    {
        var source = AudioRig.Source(AudioRig.Plain(1000, 48000, _ => 0.5f));
        source.Play();

        _rig.Pump(1);

        Assert.False(source.IsPlaying);
        // Running off the end rewinds the playhead just as Stop does; it does not stay at 1000.
        Assert.Equal(0, source.TimeSamples);
        var block = _rig.Device.LastBlock;
        // Frame 998, left channel, still has full level. The last clip frame, 999, is not checked;
        // from frame 1000 on the rest of the block must be zero.
        Assert.Equal(0.5f, block[2 * 998]);
        Assert.True(block[(2 * 1000)..].ToArray().All(s => s == 0f));
        _rig.Pump(1);
        Assert.True(_rig.Device.LastBlock.ToArray().All(s => s == 0f));
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        var source = AudioRig.Source(AudioRig.Plain(1000, 48000, i => i / 1000f));
        source.Loop = true;
        source.Play();

        _rig.Pump(1);

        Assert.True(source.IsPlaying);
        Assert.Equal(Block - 1000, source.TimeSamples);
        // Device frame 1000 is clip frame 0 again and 1005 is clip frame 5, so the wrap neither
        // drops nor repeats a frame.
        Assert.Equal(0f, _rig.Device.LastBlock[2 * 1000]);
        Assert.Equal(5 / 1000f, _rig.Device.LastBlock[2 * 1005], 6);
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_again_from_the_start()
    {
        var source = AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.1f));
        source.Play();
        _rig.Pump(4);
        Assert.Equal(4 * Block, source.TimeSamples);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        // Silence can only be seen in a fresh block, because LastBlock still holds the sound mixed
        // before Stop.
        _rig.Pump(1);
        Assert.True(_rig.Device.LastBlock.ToArray().All(s => s == 0f));

        source.Play();
        Assert.Equal(0, source.TimeSamples);
        _rig.Pump(1);
        Assert.Equal(Block, source.TimeSamples);

        source.Play(); // while playing: from the start again
        Assert.Equal(0, source.TimeSamples);
        _rig.Pump(2);
        Assert.Equal(2 * Block, source.TimeSamples);
    }

    [Fact]
    public void A_position_set_while_stopped_is_where_play_starts()
    {
        var source = AudioRig.Source(AudioRig.Plain(48000, 48000, i => i / 100000f));
        // Play keeps a position set beforehand, so the first device frame is clip frame 500, whose
        // sample is 0.005.
        source.TimeSamples = 500;
        source.Play();
        _rig.Pump(1);
        Assert.Equal(500 + Block, source.TimeSamples);
        Assert.Equal(500 / 100000f, _rig.Device.LastBlock[0], 6);
    }

    [Fact]
    public void Output_data_holds_the_newest_samples_last_and_zeros_once_stopped()
    {
        var source = AudioRig.Source(AudioRig.Plain(48000, 48000, i => i / 100000f));
        source.Play();
        _rig.Pump(2);

        var latest = new float[512];
        source.GetOutputData(latest, 0);
        // The clip is a ramp of i / 100000, so a sample times 100000 names the clip frame it came
        // from. After two blocks the newest frame is 2 * Block - 1, and a 512-sample window begins
        // 511 frames before it.
        Assert.Equal((2 * Block) - 1, latest[^1] * 100000f, 1);
        Assert.Equal((2 * Block) - 512, latest[0] * 100000f, 1);
        // The mono clip is sent to both channels, so channel 1 reads the same as channel 0.
        var right = new float[512];
        source.GetOutputData(right, 1);
        Assert.Equal(latest, right);

        // Asks for more than the voice's history can hold. Only 2 * Block frames have been played,
        // so everything before them must be zero, with the newest sample still at the end.
        var longer = new float[AudioVoice.HistoryFrames + 100];
        source.GetOutputData(longer, 0);
        Assert.All(longer[..(longer.Length - (2 * Block))], s => Assert.Equal(0f, s));
        Assert.Equal(latest[^1], longer[^1]);

        source.Stop();
        source.GetOutputData(latest, 0);
        Assert.All(latest, s => Assert.Equal(0f, s));
        // The output has channels 0 and 1 only, and the channel is checked even when the source is
        // stopped.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.GetOutputData(latest, 2));
    }

    /// <summary>
    /// A volume of 3 gives the same 0.5 as a volume of 1, so volume is capped at 1; 0.25 * 0.5
    /// gives 0.125, and mute wins over the volume.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0.25f, false, 0.125f)]
    [InlineData(3f, false, 0.5f)]
    [InlineData(1f, true, 0f)]
    public void Volume_and_mute_scale_the_output(float volume, bool mute, float expected)
    {
        var source = AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.5f));
        source.Volume = volume;
        source.Mute = mute;
        source.Play();
        _rig.Pump(1);

        Assert.All(_rig.Device.LastBlock.ToArray(), s => Assert.Equal(expected, s, 6));
        // Output data is taken after volume and mute, so it shows what is heard and not what the
        // clip holds.
        var metered = new float[16];
        source.GetOutputData(metered, 0);
        Assert.All(metered, s => Assert.Equal(expected, s, 6));
    }

    [Fact]
    public void Sources_add_up_and_the_sum_is_clamped()
    {
        AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.8f), "a").Play();
        var b = AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.8f), "b");
        b.Play();
        _rig.Pump(1);
        // 0.8 + 0.8 is 1.6, which is cut to 1.
        Assert.All(_rig.Device.LastBlock.ToArray(), s => Assert.Equal(1f, s));

        b.Volume = 0.25f;
        _rig.Pump(1);
        // 0.8 + 0.25 * 0.8 lands on 1 without needing the clamp, and the next step, with b at
        // zero, leaves the 0.8 of the first source alone.
        Assert.All(_rig.Device.LastBlock.ToArray(), s => Assert.Equal(1f, s, 6));
        b.Volume = 0f;
        _rig.Pump(1);
        Assert.All(_rig.Device.LastBlock.ToArray(), s => Assert.Equal(0.8f, s, 6));
    }

    [Fact]
    public void A_destroyed_streamed_clip_is_no_longer_read_and_its_source_falls_silent()
    {
        var reads = 0;
        var clip = AudioClip.Create("stream", 1_000_000, 1, 48000, stream: true, data =>
        {
            Interlocked.Increment(ref reads);
            Array.Fill(data, 0.3f);
        });
        var source = AudioRig.Source(clip);
        source.Play();
        _rig.Pump(2);
        Assert.True(source.IsPlaying);

        EngineObject.Destroy(clip);
        // Counted after Destroy returns, so reads made ahead of the playhead are already in; the
        // next three blocks must add none.
        var readsAtDestroy = Volatile.Read(ref reads);
        _rig.Pump(3);

        Assert.Equal(readsAtDestroy, Volatile.Read(ref reads));
        Assert.True(_rig.Device.LastBlock.ToArray().All(s => s == 0f));
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        source.Play(); // nothing to play, no fault
        _rig.Pump(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_reader_that_throws_stops_its_source_and_the_mixer_goes_on()
    {
        // The exception is thrown while blocks are being mixed for both sources, so it must be
        // caught per source or the good one would fall silent too.
        var failing = AudioRig.Source(AudioClip.Create("bad", 100_000, 1, 48000, true, _ => throw new InvalidOperationException("boom")), "bad");
        var good = AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.2f), "good");
        failing.Play();
        good.Play();

        _rig.Pump(2);

        Assert.False(failing.IsPlaying);
        Assert.True(good.IsPlaying);
        Assert.All(_rig.Device.LastBlock.ToArray(), s => Assert.Equal(0.2f, s, 6));
    }

    [Fact]
    public void Disabled_or_inactive_sources_stop_and_are_silent()
    {
        var source = AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.5f));
        source.Play();
        _rig.Pump(1);

        // IsPlaying turns false at once, before another block is mixed; the pump after it shows
        // that the device goes silent as well.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        _rig.Pump(1);
        Assert.True(_rig.Device.LastBlock.ToArray().All(s => s == 0f));
        using (var cap = Log.Capture())
        {
            source.Play();
            Assert.Contains(cap.Of(LogLevel.Warning), m => m.StartsWith("[Audio] Cannot play the disabled audio source", StringComparison.Ordinal));
        }
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        _rig.Pump(1);
        Assert.True(_rig.Device.LastBlock.ToArray().All(s => s == 0f));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        // Built by hand because AudioRig.Source turns PlayOnAwake off. The object is inactive
        // while the component is added, so the clip is in place before the source is enabled;
        // otherwise it would wake with nothing to play.
        var go = new GameObject("awake");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioRig.Plain(48000, 48000, _ => 0.5f);
        Assert.True(source.PlayOnAwake);

        go.SetActive(true);

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_playhead_in_silence_and_unpause_goes_on()
    {
        var source = AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.5f));
        source.Play();
        _rig.Pump(1);
        // A paused source reports that it is not playing, like a stopped one, but its playhead
        // stays at Block through two more pumps where Stop would have put it back to 0.
        source.Pause();
        _rig.Pump(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(Block, source.TimeSamples);
        Assert.True(_rig.Device.LastBlock.ToArray().All(s => s == 0f));

        source.UnPause();
        _rig.Pump(1);
        Assert.True(source.IsPlaying);
        Assert.Equal(2 * Block, source.TimeSamples);
    }
}
