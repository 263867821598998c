/*
 * Tests how the audio system works with its output devices: pacing by a clock, stepping with the
 * world, shutdown, switching and fallback. A device pulls whole blocks from the mixer, and the
 * source's TimeSamples shows how far playback has come. ManualAudioDevice delivers when Pump is
 * called and returns the number of blocks taken, while NullAudioDevice works on a thread of its
 * own, so its test must poll through WaitFor before asserting.
 */
using PetRoom.Testing;
namespace PetRoom.Engine.Tests.Audio;

public sealed class AudioDeviceTests
{
    private const int Block = AudioMixer.BlockFrames;

    [Fact]
    public void The_null_device_takes_blocks_at_the_pace_of_its_clock()
    {
        var clock = new ManualClock();
        using var world = TestWorld.Create();
        var device = new NullAudioDevice(48000, clock);
        world.Audio.UseDevice(device);
        var source = AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.1f));
        // Looping keeps the source playing however far the clock moves; its position is then
        // compared modulo the clip's 48000 frames.
        source.Loop = true;
        source.Play();

        clock.Advance(0.5);
        WaitFor(() => device.FramesDelivered >= 23 * Block);
        Assert.Equal(23 * Block, device.FramesDelivered); // 0.5 s = 23.4 blocks
        Assert.Equal(23 * Block, source.TimeSamples);

        clock.Advance(0.5);
        WaitFor(() => device.FramesDelivered >= 46 * Block);
        // Counted from the start, 1 s holds 46 whole blocks. The part block left from the first
        // half second is carried over and not lost.
        Assert.Equal(46 * Block, device.FramesDelivered);
        Assert.Equal((46 * Block) % 48000, source.TimeSamples);
    }

    [Fact]
    public void A_manual_clock_world_without_a_device_hears_audio_advance_as_it_steps()
    {
        using var world = TestWorld.Create();
        var source = AudioRig.Source(AudioRig.Plain(16000, 16000, _ => 0.1f));
        source.Play();

        world.StepFrames(60, 1d / 60d);

        Assert.IsType<ManualAudioDevice>(world.Audio.Device);
        // One second of frames at 48 kHz is 46 whole blocks; the clip is a third behind at 16 kHz.
        Assert.Equal(46 * Block / 3, source.TimeSamples);
        // 70 frames make about 1.17 s, beyond the end of the one-second clip, which does not loop.
        world.StepFrames(10, 1d / 60d);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disposing_the_world_stops_the_audio_thread()
    {
        Thread? audioThread = null;
        var world = TestWorld.Create();
        var device = new ManualAudioDevice();
        world.Audio.UseDevice(device);
        // The stream reader records the thread that asks for samples, which gives the test a
        // handle on the audio thread without access to the engine's internals.
        var clip = AudioClip.Create("s", 100_000, 1, 48000, true, _ => audioThread = Thread.CurrentThread);
        AudioRig.Source(clip).Play();
        device.Pump(Block);
        Assert.NotNull(audioThread);

        world.Dispose();

        Assert.False(world.Audio.IsRunning);
        Assert.False(audioThread.IsAlive);
        // Pumping after disposal must return 0 at once rather than wait for a thread that has
        // ended.
        Assert.Equal(0, device.Pump(Block));
    }

    [Fact]
    public void Choosing_another_device_while_playing_goes_on_with_it()
    {
        using var world = TestWorld.Create();
        var first = new ManualAudioDevice();
        world.Audio.UseDevice(first);
        var source = AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.1f));
        source.Play();
        first.Pump(Block);

        // A different sample rate shows that the mixer takes over the new device's format, not
        // just its output.
        var second = new ManualAudioDevice(24000);
        world.Audio.UseDevice(second);

        Assert.Equal(0, first.Pump(Block));
        Assert.Equal(1, second.Pump(Block));
        Assert.Equal(24000, world.Audio.SampleRate);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_device_that_fails_to_start_is_replaced_by_the_null_device()
    {
        using var world = TestWorld.Create();
        world.Audio.UseDevice(new FailingDevice());
        var source = AudioRig.Source(AudioRig.Plain(48000, 48000, _ => 0.1f));

        source.Play();

        // The exception from Start reaches neither UseDevice nor Play; the source keeps playing on
        // the silent replacement.
        Assert.IsType<NullAudioDevice>(world.Audio.Device);
        Assert.True(world.Audio.IsRunning);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Throws in Start and does nothing in Stop and Dispose, so cleaning up after the failed start
    /// cannot raise a second error.
    /// </summary>
    private sealed class FailingDevice : IAudioDevice
    {
        public string Name => "failing";

        public int SampleRate => 48000;

        public int ReadAheadBlocks => 1;

        public void Start(AudioMixer mixer) => throw new InvalidOperationException("no stream");

        public void Stop()
        {
        }

        public void Dispose()
        {
        }
    }

    private static void WaitFor(Func<bool> condition)
    {
        // Not a timing assert: only a bound on how long to wait for the device thread to catch up.
        var deadline = Environment.TickCount64 + 10_000;
        while (!condition() && Environment.TickCount64 < deadline) Thread.Sleep(5);
        // Evaluated again after the loop, so a timeout fails here with a clear message and not in
        // the caller's comparison.
        Assert.True(condition(), "the device thread did not catch up with its clock");
        Thread.Sleep(50); // and give it the chance to overshoot, which it must not
    }
}
