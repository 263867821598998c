/*
 * Checks how the smoothed output level opens and closes the mouth, and that this is separate from
 * whether the pet is speaking. Some tests let the playing clip drive the level through stepped
 * frames. Others first let silence close the mouth, then pass levels to ApplyOutputLevel by hand,
 * so that no frame runs between the call and the check.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The output level opens and closes the mouth while the pet speaks.
public sealed class MouthLevelTests : IDisposable
{
    private readonly MouthRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private MouthAnimation Mouth => _rig.Mouth;

    /// <summary>Starts a silent clip, reports <paramref name="vowel"/>, and waits until the quiet has closed the mouth.</summary>
    private void SpeakSilentlyUntilClosed(string vowel)
    {
        // The clip is silent but lasts 5 s, so the source is still playing when the mouth closes
        // and speech goes on.
        Mouth.PlayStreamingClip(MouthRig.Clip(0, 5), "text");
        _rig.Step();
        _rig.Say(vowel);
        _rig.Room.StepUntil(() => Mouth.IsMouthClosed, 1);
        Assert.Equal("close", _rig.Shown);
    }

    [Fact]
    public void Speech_opens_the_mouth_without_a_vowel_texture_until_the_first_report_and_quiet_closes_it_after_012_s()
    {
        Assert.Equal("close", _rig.Shown);
        Assert.True(Mouth.IsMouthClosed);
        var start = _rig.Now;
        Mouth.PlayStreamingClip(MouthRig.Clip(0, 5), "text");

        _rig.StepSeconds(0.2);
        Assert.True(Mouth.IsSpeaking);
        Assert.False(Mouth.IsMouthClosed);
        // The mouth already counts as open here, but with no vowel reported there is no sequence
        // to draw from.
        Assert.Equal("close", _rig.Shown);
        Assert.Equal(string.Empty, Mouth.LastPhoneme);

        _rig.Say("a");
        Assert.Equal("a0", _rig.Shown);

        _rig.Room.StepUntil(() => Mouth.IsMouthClosed, 2);
        // 0.3 s of grace after the start, then 0.12 s of quiet.
        Assert.InRange(_rig.Now - start, 0.42f, 0.42f + (2.5f / 60f));
        Assert.Equal("close", _rig.Shown);
        Assert.True(Mouth.IsSpeaking);
        Assert.Equal("A", Mouth.LastPhoneme);
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.049999996f, false)]
    public void A_smoothed_level_of_exactly_the_threshold_opens_the_mouth_on_the_vowel_first_frame(float level, bool opens)
    {
        // A start leaves the mouth open, so it has to close first for the threshold to be what
        // opens it.
        SpeakSilentlyUntilClosed("i");

        // With the smoothed value already equal to the input the gap is zero, so smoothing cannot
        // move it and the comparison is exact. The second row is a float just under 0.05.
        Mouth.DirectVolumeSmoothed = level;
        Mouth.ApplyOutputLevel(level);

        Assert.Equal(level, Mouth.DirectVolumeSmoothed);
        Assert.Equal(!opens, Mouth.IsMouthClosed);
        Assert.Equal(opens ? "i0" : "close", _rig.Shown);
    }

    [Fact]
    public void A_sudden_loud_level_takes_30_percent_of_the_gap_per_frame_so_the_mouth_opens_on_the_second_frame()
    {
        SpeakSilentlyUntilClosed("a");
        Mouth.DirectVolumeSmoothed = 0f;

        // From 0, 30 % of 0.1 gives 0.03, below the 0.05 threshold. The next call adds 30 % of the
        // remaining 0.07 and reaches 0.051.
        Mouth.ApplyOutputLevel(0.1f);
        Assert.Equal(0.03f, Mouth.DirectVolumeSmoothed, 6);
        Assert.True(Mouth.IsMouthClosed);

        Mouth.ApplyOutputLevel(0.1f);
        Assert.Equal(0.051f, Mouth.DirectVolumeSmoothed, 6);
        Assert.False(Mouth.IsMouthClosed);
    }

    [Fact]
    public void A_source_still_playing_silence_keeps_the_pet_speaking_with_the_mouth_closed_until_it_stops()
    {
        // Half a second of sound, then silence to the clip's end at 1.5 s.
        Mouth.PlayStreamingClip(MouthRig.Clip(0.5, 1.5), "text");
        _rig.Say("a");

        _rig.StepSeconds(0.45);
        Assert.False(Mouth.IsMouthClosed);
        Assert.True(Mouth.DirectVolumeSmoothed > 0.3f);

        // Now 0.95 s in: past the sound, but well before the clip ends.
        _rig.StepSeconds(0.5);
        Assert.True(Mouth.IsMouthClosed);
        Assert.Equal("close", _rig.Shown);
        Assert.True(Mouth.IsSpeaking);
        Assert.True(Mouth.AudioSource!.IsPlaying);

        _rig.Room.StepUntil(() => !Mouth.IsSpeaking, 1);
        Assert.False(Mouth.AudioSource.IsPlaying);
        Assert.Equal(string.Empty, Mouth.LastPhoneme);
    }
}
