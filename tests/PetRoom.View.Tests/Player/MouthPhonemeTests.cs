namespace PetRoom.View.Tests.Player;

// The reported vowel picks the texture sequence; the open mouth plays it; a change of vowel may bring a greeting.
public sealed class MouthPhonemeTests : IDisposable
{
    private readonly MouthRig _rig = new(m =>
    {
        m.minActionInterval = 1f;
        m.maxActionInterval = 1f;
    });

    public void Dispose() => _rig.Dispose();

    private MouthAnimation Mouth => _rig.Mouth;

    /// <summary>Starts a clip that is loud throughout, so the mouth stays open.</summary>
    private void SpeakLoudly(double seconds = 4) => Mouth.PlayStreamingClip(MouthRig.Clip(seconds, seconds), "text");

    [Fact]
    public void Reports_while_not_speaking_are_ignored()
    {
        _rig.Say("a");

        Assert.Equal(string.Empty, Mouth.LastPhoneme);
        Assert.Equal("close", _rig.Shown);
    }

    [Fact]
    public void Lower_and_upper_case_are_one_vowel_and_other_texts_freeze_the_last_frame_until_the_next_vowel()
    {
        SpeakLoudly();
        _rig.Say("a");
        Assert.Equal(("A", "a0"), (Mouth.LastPhoneme, _rig.Shown));
        _rig.StepSeconds(0.12);
        Assert.Equal("a1", _rig.Shown);

        // The same vowel again does not restart the sequence.
        _rig.Say("A");
        Assert.Equal((1, "a1"), (Mouth.CurrentFrame, _rig.Shown));

        // Silence is no report at all; a consonant has no sequence, so the last frame stays.
        _rig.Say(string.Empty);
        Assert.Equal("A", Mouth.LastPhoneme);
        _rig.Say("n");
        Assert.Equal("N", Mouth.LastPhoneme);
        _rig.StepSeconds(0.5);
        Assert.Equal("a1", _rig.Shown);

        _rig.Say("u");
        Assert.Equal("u0", _rig.Shown);
    }

    [Fact]
    public void At_10_frames_per_second_a_three_frame_vowel_shows_0_1_2_0_for_a_tenth_of_a_second_each()
    {
        SpeakLoudly();
        _rig.Say("i");

        var runs = _rig.Runs(33);

        Assert.Equal(["i0", "i1", "i2", "i0", "i1"], runs.Select(r => r.Texture).Take(5));
        // 0.1 s is six frames at 60 per second (seven when the float sum falls just short).
        Assert.All(runs.Skip(1).SkipLast(1), r => Assert.InRange(r.Frames, 6, 7));
    }

    [Fact]
    public void The_closed_mouth_pauses_the_sequence()
    {
        Mouth.PlayStreamingClip(MouthRig.Clip(0, 4), "text");
        _rig.Say("a");
        _rig.Step();
        Assert.False(Mouth.IsMouthClosed);
        _rig.Room.StepUntil(() => Mouth.IsMouthClosed, 1);

        var runs = _rig.Runs(30);

        Assert.Equal(["close"], runs.Select(r => r.Texture));
    }

    [Fact]
    public void The_greeting_comes_only_at_a_change_of_vowel_and_never_sooner_than_the_interval()
    {
        SpeakLoudly();
        var start = _rig.Now;
        _rig.Say("a");
        _rig.StepSeconds(0.9);
        _rig.Say("i");
        Assert.Equal(0, _rig.IsMove);

        // Past the interval, but the vowel does not change: no greeting.
        _rig.StepSeconds(0.2);
        _rig.Say("i");
        Assert.Equal(0, _rig.IsMove);

        _rig.Say("u");
        Assert.Equal(2, _rig.IsMove);
        Assert.True(_rig.Now - start >= 1f);
        var greeted = _rig.Now;

        // The next one waits another interval.
        _rig.StepSeconds(0.5);
        _rig.Say("a");
        Assert.Equal(greeted + 1f, Mouth.NextActionTime, 4);

        // Back to idle 1.6 s after the greeting.
        _rig.Room.StepUntil(() => _rig.IsMove == 0, 2);
        Assert.InRange(_rig.Now - greeted, 1.6f, 1.6f + (1.5f / 60f));
    }

    [Fact]
    public void Without_an_animator_the_greeting_warns_and_the_next_is_still_scheduled()
    {
        Engine.EngineObject.DestroyImmediate(_rig.Animator);
        SpeakLoudly();
        _rig.StepSeconds(1.05);
        using var cap = Engine.Log.Capture();

        _rig.Say("e");

        Assert.Contains("[MouthAnimation] Animator missing.", cap.Of(Engine.LogLevel.Warning));
        Assert.Equal(_rig.Now + 1f, Mouth.NextActionTime, 4);
    }

    [Fact]
    public void An_animator_beside_the_mouth_is_found_when_none_is_above_it()
    {
        // Skins mount their model beside the built-in one: the mouth finds its sibling's animator.
        var model = _rig.Animator.GameObject;
        Engine.EngineObject.DestroyImmediate(_rig.Animator);
        var sibling = new Engine.GameObject("Skin");
        sibling.Transform.SetParent(model.Transform, false);
        var animator = sibling.AddComponent<Engine.Animator>();
        animator.Controller = Engine.Resources.Load<Engine.AnimatorController>("Pets/Animation/PetController");
        SpeakLoudly();
        _rig.StepSeconds(1.05);

        _rig.Say("o");
        Assert.Equal(2, animator.GetInteger("IsMove"));
        Mouth.ResetActionToIdle();
        Assert.Equal(0, animator.GetInteger("IsMove"));
    }
}
