/*
 * Checks what starting and stopping speech does to the audio source, the facing lock on the pet's
 * root, the mouth texture and the log. A start sets the clip playing and takes the lock. The clip
 * running out, an explicit stop, disabling the mouth or a failed new start must each end speaking
 * and release the lock. The last tests cover a mouth with no renderer and the choice of texture
 * property.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Starting and stopping speech: the source, the movement lock, the bubble, and starts that cannot play.
public sealed class MouthPlaybackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no clip, lock or clock time
    /// carries over from one to the next.
    /// </summary>
    private readonly MouthRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private MouthAnimation Mouth => _rig.Mouth;

    /// <summary>
    /// Looked up anew at each use, because the rig builds the pet without this component and it is
    /// there only after a start.
    /// </summary>
    private PetSpeechFacing? Facing => _rig.Pet.GetComponent<PetSpeechFacing>();

    [Fact]
    public void At_start_the_mouth_gets_a_two_dimensional_voice_and_an_analyser_listening_to_it()
    {
        // The rig adds only MouthAnimation and runs one frame, so the source and the proxy checked
        // here come from the mouth's own setup.
        var source = Mouth.AudioSource!;

        Assert.Same(_rig.MouthObject.GetComponent<AudioSource>(), source);
        Assert.False(source.PlayOnAwake);
        Assert.False(source.Loop);
        Assert.Equal(0f, source.SpatialBlend);
        Assert.Equal(1f, source.Volume);
        Assert.Same(source, _rig.MouthObject.GetComponent<LipSyncAudioSourceProxy>()!.Source);
        Assert.Same(_rig.MouthObject.GetComponent<LipSyncAudioSourceProxy>(), _rig.Analyser.Proxy);
        Assert.Equal("_MainTex", Mouth.texturePropertyName);
    }

    [Fact]
    public void A_streamed_clip_plays_from_its_start_without_looping_and_locks_the_pet_facing_the_camera()
    {
        // Looping is switched on first so that the later check proves the start turns it off.
        Mouth.AudioSource!.Loop = true;
        var clip = MouthRig.Clip(1, 1);

        Mouth.PlayStreamingClip(clip, "text");

        Assert.Same(clip, Mouth.AudioSource.Clip);
        Assert.True(Mouth.AudioSource.IsPlaying);
        Assert.False(Mouth.AudioSource.Loop);
        Assert.Equal(0, Mouth.AudioSource.TimeSamples);
        Assert.True(Mouth.IsSpeaking);
        // No pet controller yet: the facing lock goes on the pet's root.
        Assert.True(Facing!.IsActive);
    }

    [Fact]
    public void Speech_ends_by_itself_once_the_source_stops_and_gives_the_pet_back()
    {
        // The clip is loud to its very end, so it is the source stopping that ends speech here,
        // not a stretch of quiet.
        Mouth.PlayStreamingClip(MouthRig.Clip(0.5, 0.5), "text");
        _rig.Say("a");

        _rig.Room.StepUntil(() => !Mouth.IsSpeaking, 1);

        Assert.False(Facing!.IsActive);
        Assert.True(Mouth.IsMouthClosed);
        Assert.Equal("close", _rig.Shown);
    }

    [Fact]
    public void A_source_that_never_starts_still_counts_as_speaking_for_the_first_03_s()
    {
        var source = Mouth.AudioSource!;
        Mouth.PlayStreamingClip(MouthRig.Clip(1, 1), "text");
        // The source is stopped behind the mouth's back. The checks at 0.25 s and 0.35 s lie on
        // either side of the 0.3 s grace, during which a silent source does not end speech.
        source.Stop();

        _rig.StepSeconds(0.25);
        Assert.True(Mouth.IsSpeaking);

        _rig.StepSeconds(0.1);
        Assert.False(Mouth.IsSpeaking);
    }

    [Fact]
    public void Stopping_silences_the_voice_closes_the_mouth_releases_the_lock_and_warns_of_a_missing_bubble()
    {
        Mouth.PlayStreamingClip(MouthRig.Clip(2, 2), "text");
        _rig.Say("a");
        _rig.Step(3);
        // Capture begins only after the start, so the single warning expected below belongs to the
        // stop, which also tries to reach the bubble.
        using var cap = Log.Capture();

        Mouth.StopStreamingPlayback();

        Assert.False(Mouth.AudioSource!.IsPlaying);
        Assert.False(Mouth.IsSpeaking);
        Assert.True(Mouth.IsMouthClosed);
        Assert.Equal(("close", ""), (_rig.Shown, Mouth.LastPhoneme));
        Assert.False(Facing!.IsActive);
        Assert.Equal(["[MouthAnimation] PetSpeechBubble3D is missing on Mouth."], cap.Of(LogLevel.Warning));
    }

    /// <summary>
    /// Each row holds a function, not a clip, so the clip is made and destroyed inside the test,
    /// once an earlier clip is already speaking. The first value only labels the row.
    /// </summary>
    public static TheoryData<string, Func<AudioClip?>, string> FailedStarts() => new()
    {
        { "no clip", () => null, "[MouthAnimation] PlayStreamingClip clip is null." },
        { "destroyed clip", () => Destroyed(MouthRig.Clip(1, 1)), "[MouthAnimation] PlayStreamingClip clip is null." },
    };

    [Theory]
    [MemberData(nameof(FailedStarts))]
    public void A_start_that_cannot_play_ends_speaking_and_releases_a_lock_held_before(string _, Func<AudioClip?> clip, string error)
    {
        // A good start comes first, so that there is a lock for the failed one to release.
        Mouth.PlayStreamingClip(MouthRig.Clip(2, 2), "text");
        Assert.True(Facing!.IsActive);
        using var cap = Log.Capture();

        Mouth.PlayStreamingClip(clip(), "text");

        Assert.Equal([error], cap.Of(LogLevel.Error));
        Assert.False(Mouth.IsSpeaking);
        Assert.False(Facing.IsActive);
    }

    [Fact]
    public void Without_an_audio_source_a_start_fails_with_its_error()
    {
        // Immediate destruction matters: no frame runs before the start, which must already find
        // the source gone.
        EngineObject.DestroyImmediate(Mouth.AudioSource);
        using var cap = Log.Capture();

        Mouth.PlayStreamingClip(MouthRig.Clip(1, 1), "text");

        Assert.Contains("[MouthAnimation] PlayStreamingClip audioSource is null.", cap.Of(LogLevel.Error));
        Assert.False(Mouth.IsSpeaking);
    }

    [Fact]
    public void Disabling_the_mouth_stops_the_voice_and_releases_the_lock()
    {
        Mouth.PlayStreamingClip(MouthRig.Clip(2, 2), "text");

        // No frame is stepped afterwards, so disabling has to do the whole clean-up within this
        // assignment.
        Mouth.Enabled = false;

        Assert.False(Mouth.AudioSource!.IsPlaying);
        Assert.False(Mouth.IsSpeaking);
        Assert.False(Facing!.IsActive);
    }

    [Fact]
    public void The_preset_clip_plays_and_stops_like_a_streamed_one()
    {
        using var cap = Log.Capture();
        // No preset clip is set yet, so this call must log one error and leave the mouth not
        // speaking.
        Mouth.PlayAudio();
        Assert.Single(cap.Of(LogLevel.Error));
        Assert.False(Mouth.IsSpeaking);

        Mouth.audioClip = MouthRig.Clip(2, 2);
        Mouth.PlayAudio();
        Assert.Same(Mouth.audioClip, Mouth.AudioSource!.Clip);
        Assert.True(Mouth.IsSpeaking);
        Assert.True(Facing!.IsActive);

        Mouth.StopAudio();
        Assert.False(Mouth.AudioSource.IsPlaying);
        Assert.False(Mouth.IsSpeaking);
        Assert.False(Facing.IsActive);
    }

    [Fact]
    public void A_mouth_without_a_renderer_still_speaks()
    {
        var bare = new GameObject("BareMouth");
        bare.Transform.SetParent(_rig.Pet.Transform, false);
        var mouth = bare.AddComponent<MouthAnimation>();
        // Capture has to be on before the step, since the warning about the renderer is logged as
        // the new mouth starts up.
        using var cap = Log.Capture();
        _rig.Step();

        mouth.PlayStreamingClip(MouthRig.Clip(1, 1), "text");
        // A vowel report with no material to draw on must not break or end the speech.
        mouth.OnLipSyncUpdate(new LipSyncInfo("A", 0.2f, 800f, 1200f));

        Assert.Contains("[MouthAnimation] Renderer missing. Mouth texture switching is unavailable, audio playback can still run.", cap.Of(LogLevel.Warning));
        Assert.True(mouth.IsSpeaking);
        Assert.True(mouth.AudioSource!.IsPlaying);
    }

    [Theory]
    [InlineData("_MainTex", "_MainTex")]
    [InlineData("_BaseMap", "_BaseMap")]
    [InlineData("_Other", "_MainTex")]
    public void The_mouth_texture_property_follows_the_material(string declared, string used)
    {
        var mouthObject = GameObject.CreatePrimitive(PrimitiveType.Cube);
        // The shader declares just the one property. With "_Other" neither known name is there,
        // and the mouth falls back to "_MainTex".
        mouthObject.GetComponent<Renderer>()!.SharedMaterial = new Material(new Shader("Test/" + declared, 2000, ShaderProperty.Texture(declared)));
        var mouth = mouthObject.AddComponent<MouthAnimation>();
        mouth.closeTexture = MouthRig.Texture("close");
        // The property is chosen during this first frame, so the material has to be in place
        // before it.
        _rig.Step();

        Assert.Equal(used, mouth.texturePropertyName);
        Assert.Equal("close", mouthObject.GetComponent<Renderer>()!.Material.GetTexture(used)?.Name);
    }

    private static AudioClip Destroyed(AudioClip clip)
    {
        // The caller still gets a reference that is not null in C#, yet a start must treat the
        // destroyed clip as no clip and log the same error.
        EngineObject.Destroy(clip);
        return clip;
    }
}
