/*
 * Checks the path from raw or base64 16-bit PCM to a playing clip: the input is checked, the rate
 * forced into range, and two bytes become one mono sample. The mouth holds the clip it makes as
 * RuntimeOwnedClip and must destroy it when it is replaced, when playback stops and when the mouth
 * itself goes. Refused input logs one error and leaves the mouth not speaking.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Speaking a complete 16-bit PCM buffer through a clip the mouth makes and owns.
public sealed class MouthPcmTests : IDisposable
{
    private readonly MouthRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private MouthAnimation Mouth => _rig.Mouth;

    private AudioClip PlayingClip => Mouth.AudioSource!.Clip!;

    // The whole range table is in the rate's own tests; these show the forced rate reaches the clip.
    [Theory]
    [InlineData(16000, 16000)]
    [InlineData(0, 8000)]
    [InlineData(48001, 48000)]
    [InlineData(1000, 4000)]
    public void The_rate_is_forced_into_range(int requested, int used)
    {
        // A rate of 0 is a case of its own and gives 8000, while 1000 is raised to the lower limit
        // of 4000 and 48001 is cut to 48000.
        Mouth.PlayStreamingAudio(new byte[8], "text", requested);

        Assert.Equal(used, PlayingClip.Frequency);
        Assert.True(Mouth.IsSpeaking);
    }

    [Fact]
    public void Samples_are_signed_little_endian_over_32768_in_a_plain_mono_clip_of_their_own()
    {
        // Low byte first, these read as -32768, 32767, 16384 and -1. Dividing by 32768 makes the
        // lowest value exactly -1, while the highest stays just under 1.
        byte[] pcm = [0x00, 0x80, 0xFF, 0x7F, 0x00, 0x40, 0xFF, 0xFF];

        Mouth.PlayStreamingAudio(pcm, "text", 16000);

        var clip = PlayingClip;
        Assert.Matches("^StreamingClip_[0-9a-f]{8}$", clip.Name);
        Assert.False(clip.IsStream);
        Assert.Equal((1, 4), (clip.Channels, clip.Samples));
        var data = new float[4];
        Assert.True(clip.GetData(data, 0));
        Assert.Equal([-1f, 32767f / 32768f, 0.5f, -1f / 32768f], data);
    }

    [Theory]
    [InlineData(null, "[MouthAnimation] PlayStreamingAudio PCM data is empty.")]
    [InlineData(0, "[MouthAnimation] PlayStreamingAudio PCM data is empty.")]
    [InlineData(1, "[MouthAnimation] PlayStreamingAudio PCM data is empty.")]
    [InlineData(3, "[MouthAnimation] PlayStreamingAudio odd PCM byte length=3.")]
    [InlineData(1001, "[MouthAnimation] PlayStreamingAudio odd PCM byte length=1001.")]
    public void Empty_and_odd_buffers_are_refused(int? length, string error)
    {
        using var cap = Log.Capture();

        // A null length passes a null buffer. A single byte is reported as empty, not odd, so the
        // test for too little data must come before the one for odd length.
        Mouth.PlayStreamingAudio(length is { } n ? new byte[n] : null, "text", 16000);

        Assert.Equal([error], cap.Of(LogLevel.Error));
        Assert.False(Mouth.IsSpeaking);
        Assert.Null(Mouth.AudioSource!.Clip);
    }

    [Theory]
    [InlineData(null, "[MouthAnimation] PlayStreamingAudioFromBase64 base64 is empty.")]
    [InlineData("", "[MouthAnimation] PlayStreamingAudioFromBase64 base64 is empty.")]
    [InlineData("not base64!", "[MouthAnimation] PlayStreamingAudioFromBase64 invalid base64: ")]
    public void Bad_base64_is_refused(string? b64, string error)
    {
        using var cap = Log.Capture();

        Mouth.PlayStreamingAudioFromBase64(b64, "text", 16000);

        // Only the start is compared, because the invalid base64 message goes on after its colon.
        Assert.StartsWith(error, Assert.Single(cap.Of(LogLevel.Error)), StringComparison.Ordinal);
        Assert.False(Mouth.IsSpeaking);
    }

    [Fact]
    public void Base64_pcm_and_the_test_entry_play_like_raw_pcm()
    {
        using var cap = Log.Capture();

        Mouth.PlayStreamingAudioFromBase64(Convert.ToBase64String([0x00, 0x40, 0x00, 0x40]), "text", 22050);
        Assert.Equal((22050, 2), (PlayingClip.Frequency, PlayingClip.Samples));

        // Six bytes make three samples. The new clip replaces the base64 one, so both its rate and
        // its length must change.
        Mouth.PlayTestPcm(new byte[6], "text", 8000);
        Assert.Contains("[MouthAnimation] PlayTestPcm: gameObject=Mouth, activeInHierarchy=True, enabled=True, pcm=6bytes", cap.Of(LogLevel.Info));
        Assert.Equal((8000, 3), (PlayingClip.Frequency, PlayingClip.Samples));
    }

    [Fact]
    public void The_made_clip_is_destroyed_when_the_next_clip_plays_when_playback_stops_and_with_the_mouth()
    {
        Mouth.PlayStreamingAudio(new byte[100], "text", 16000);
        var first = PlayingClip;

        Mouth.PlayStreamingClip(MouthRig.Clip(1, 1), "text");
        Assert.True(first.IsDestroyed);
        // The clip now playing came from the caller, so the mouth must not count it as its own to
        // destroy.
        Assert.Null(Mouth.RuntimeOwnedClip);

        Mouth.PlayStreamingAudio(new byte[100], "text", 16000);
        var second = PlayingClip;
        Mouth.StopStreamingPlayback();
        Assert.True(second.IsDestroyed);
        Assert.Null(Mouth.AudioSource!.Clip);

        Mouth.PlayStreamingAudio(new byte[100], "text", 16000);
        var third = PlayingClip;
        Assert.False(third.IsDestroyed);
        EngineObject.Destroy(Mouth);
        // A frame is run before this check, while the two earlier clips must be gone as soon as
        // the call returns.
        _rig.Step();
        Assert.True(third.IsDestroyed);
    }
}
