/*
 * Exercises Animator playback: clip binding, fades, layers, speed, looping, controller swaps and
 * the handling of unknown names. Tests put a small JSON controller on an AnimRig, drive the
 * animator through its public calls, advance the rig in steps of 0.25 s and compare transforms and
 * state info with hand-computed values. Those values rest on the rig's clips: Ramp raises Body y
 * from 0 to 1 in a looping second, Wave turns ArmR to 100° in 2 s, and Hold keeps Body y at 5 and
 * Head z at 10°.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Animation;

public sealed class AnimatorPlaybackTests
{
    /// <summary>
    /// A fragment without outer braces, to be wrapped by AnimRig. It names no default state, and
    /// the tests rely on playback starting in Idle, the first one listed. Renaming a state or
    /// changing the one-second fade alters the numbers expected below.
    /// </summary>
    private const string ThreeStates = """
        "states": [{"name": "Idle", "clip": "Ramp"}, {"name": "Hello", "clip": "Wave", "tag": "Action"}, {"name": "Hold", "clip": "Hold"}],
        "transitions": [{"from": "Idle", "to": "Hold", "duration": 1, "conditions": [{"parameter": "Go", "mode": "If"}]}]
        """;

    [Fact]
    public void Clips_write_the_child_transforms_they_name()
    {
        using var rig = new AnimRig();
        // The position has to be set before the controller is assigned, since binding is when the
        // rest values of x and z are taken.
        rig.Body.LocalPosition = new Vector3(3, 0, 7);
        rig.Animator.Controller = AnimRig.Controller(ThreeStates);
        rig.Animator.Play("Hello");
        rig.Step(2);
        Assert.Equal(25f, rig.ArmR.LocalEulerAngles.Z, 3);
        rig.Animator.Play("Idle");
        rig.Step();
        // Ramp animates Body y only; its x and z keep the values they had when the clips were bound.
        Assert.Equal(new Vector3(3, 0.25f, 7), rig.Body.LocalPosition);
    }

    [Fact]
    public void A_transition_blends_both_states_and_reports_the_next_one_until_it_ends()
    {
        using var rig = new AnimRig(ThreeStates);
        rig.Animator.SetTrigger("Go");
        rig.Step(2); // half way through the one-second fade: Ramp at 0.5, Hold at 5
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.True(rig.Current.IsName("Idle"));
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("Base Layer.Hold"));
        // Each state contributes value times share: 0.5 × 0.5 from Ramp plus 0.5 × 5 from Hold
        // gives 2.75.
        Assert.Equal(0.5f * 0.5f + 0.5f * 5f, rig.Body.LocalPosition.Y, 4);
        Assert.Equal(5f, rig.Head.LocalEulerAngles.Z, 3); // only Hold turns the head: half way from rest (0) to 10

        rig.Step(2);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.Current.IsName("Hold"));
        Assert.False(rig.Animator.GetNextAnimatorStateInfo(0).IsName("Hold"));
        // Once the fade is over there is no next state, which shows as a path hash of 0 and a name
        // that matches nothing.
        Assert.Equal(0, rig.Animator.GetNextAnimatorStateInfo(0).FullPathHash);
        Assert.Equal(5f, rig.Body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Angles_blend_the_short_way_round()
    {
        using var rig = new AnimRig();
        // Reading back as 350 is what makes this a real check: a plain average of 350 and 10 would
        // be 180, while the short way gives 0.
        rig.Head.LocalEulerAngles = new Vector3(0, 0, -10); // reads back as 350
        rig.Animator.Controller = AnimRig.Controller(ThreeStates);
        rig.Animator.Play("Idle");
        rig.Animator.CrossFade("Hold", 1f);
        rig.Step(2);
        Assert.Equal(0f, rig.Head.LocalEulerAngles.Z, 3); // half way from −10° to 10°, not through 180°
    }

    [Fact]
    public void A_later_layer_overrides_what_it_animates_by_its_weight()
    {
        using var rig = new AnimRig();
        rig.Animator.Controller = AnimatorController.FromJson("""
            {"layers": [{"name": "Base Layer", "states": [{"name": "Hold", "clip": "Hold"}]},
                        {"name": "Arms", "weight": 0.5, "states": [{"name": "Wave", "clip": "Wave"}]}]}
            """, "Layers", AnimRig.Clip);
        rig.Step(4);
        // After 1 s Wave stands at 50°. The base layer does not animate ArmR, so weight 0.5 blends
        // from its rest angle of 0° and gives 25°.
        Assert.Equal(25f, rig.ArmR.LocalEulerAngles.Z, 3);
        Assert.Equal(5f, rig.Body.LocalPosition.Y, 4); // not animated by the second layer: the first one's value
        Assert.Equal(1, rig.Animator.GetLayerIndex("Arms"));
        rig.Animator.SetLayerWeight(1, 1f);
        rig.Step();
        // At full weight the layer's own value shows: 1.25 s × 50° per second.
        Assert.Equal(62.5f, rig.ArmR.LocalEulerAngles.Z, 3);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(1).IsName("Arms.Wave"));
    }

    [Fact]
    public void A_cross_fade_during_a_fade_starts_from_the_state_with_the_larger_share()
    {
        using var rig = new AnimRig(ThreeStates);
        rig.Animator.CrossFade("Hold", 1f);
        rig.Step(3);
        // Three steps put the first fade at 0.75, so Hold has the larger share and becomes the
        // current state at once, before another step. A second fade begun below the half-way point
        // would not cover this case.
        rig.Animator.CrossFade("Hello", 1f);
        Assert.True(rig.Current.IsName("Hold"));
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("Hello"));
    }

    [Theory]
    [InlineData("Hello")]
    [InlineData("Base Layer.Hello")]
    public void Play_and_cross_fade_find_states_by_short_name_or_full_path(string name)
    {
        using var rig = new AnimRig(ThreeStates);
        // The third argument is a normalized start time, and it can be read back without stepping
        // the rig.
        rig.Animator.Play(name, 0, 0.5f);
        Assert.True(rig.Current.IsName("Hello"));
        Assert.Equal(0.5f, rig.Current.NormalizedTime, 3);

        rig.Animator.Play("Idle");
        // Idle's clip is 1 s long, so this fade lasts 0.5 s, exactly the two steps taken below.
        rig.Animator.CrossFade(name, 0.5f);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsTag("Action"));
        rig.Step(2);
        Assert.True(rig.Current.IsName("Hello"));
        Assert.Equal(Animator.StringToHash("Base Layer.Hello"), rig.Current.FullPathHash);
        Assert.Equal(Animator.StringToHash("Hello"), rig.Current.ShortNameHash);
    }

    [Fact]
    public void An_unknown_state_warns_once_and_changes_nothing()
    {
        using var rig = new AnimRig(ThreeStates);
        // Capturing starts after the rig is built, which keeps messages from its set-up out of the
        // count.
        using var cap = Log.Capture();
        rig.Step();
        for (var i = 0; i < 3; i++)
        {
            rig.Animator.Play("Nope");
            rig.Animator.CrossFadeInFixedTime("Nope", 0.1f);
        }
        Assert.True(rig.Current.IsName("Idle"));
        Assert.False(rig.Animator.IsInTransition(0));
        // Six calls through two different methods yield one warning, so the once-only rule goes by
        // state name and not by method.
        Assert.Single(cap.Of(LogLevel.Warning), m => m.Contains("\"Nope\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.5f)]
    public void Speed_scales_playback(float speed, float normalized)
    {
        using var rig = new AnimRig(ThreeStates);
        rig.Animator.Play("Hello");
        rig.Animator.Speed = speed;
        rig.Step(2);
        Assert.Equal(normalized, rig.Current.NormalizedTime, 4);
        // Normalized time is 0.5 s × speed / 2 s, and the angle is 50° times the clip seconds (2 ×
        // normalized). Speed 2 gives 0.5 and 50°; speed 0 leaves both at zero.
        Assert.Equal(50f * 2f * normalized, rig.ArmR.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Normalized_time_wraps_for_looping_states_and_grows_past_one_for_others()
    {
        using var rig = new AnimRig(ThreeStates);
        rig.Step(5); // Idle (Ramp, 1 s loop) 1.25 s in
        Assert.True(rig.Current.Loop);
        Assert.Equal(0.25f, rig.Current.NormalizedTime, 4);
        Assert.Equal(1f, rig.Current.Length);

        rig.Animator.Play("Hello");
        rig.Step(10); // 2.5 s of a 2 s clip
        Assert.False(rig.Current.Loop);
        Assert.Equal(1.25f, rig.Current.NormalizedTime, 4);
        Assert.Equal(100f, rig.ArmR.LocalEulerAngles.Z, 2); // held on its last key
    }

    [Fact]
    public void A_missing_child_path_warns_once_and_the_other_curves_still_play()
    {
        var clip = AnimationClip.FromJson("""
            {"length": 1, "loop": true, "curves": [
              {"path": "Body/Tail", "property": "localEulerAngles.y", "keys": [[0, 0], [1, 90]]},
              {"path": "Body", "property": "localScale.x", "keys": [[0, 1], [1, 3]]}]}
            """, "Wag");
        using var rig = new AnimRig();
        // The capture must precede the controller assignment, or a warning raised while the clip
        // is being bound would be missed.
        using var cap = Log.Capture();
        rig.Animator.Controller = AnimatorController.FromJson("""{"layers": [{"name": "Base Layer", "states": [{"name": "Wag", "clip": "Wag"}]}]}""", "Wag", _ => clip);
        rig.Step(6);
        Assert.Single(cap.Of(LogLevel.Warning), m => m.Contains("Body/Tail", StringComparison.Ordinal) && m.Contains("Wag", StringComparison.Ordinal));
        // 1.5 s wraps to 0.5 s, half way from scale 1 to 3, which shows that the unbound Tail
        // curve did not stop its neighbour.
        Assert.Equal(2f, rig.Body.LocalScale.X, 3); // 1.5 s into a 1 s loop
    }

    [Fact]
    public void Swapping_the_controller_restores_the_bound_pose_and_starts_the_new_one_afresh()
    {
        using var rig = new AnimRig(ThreeStates);
        rig.Animator.Play("Hello");
        rig.Animator.SetInteger("IsMove", 4);
        rig.Step(2);
        Assert.NotEqual(0f, rig.ArmR.LocalEulerAngles.Z);

        // Hold has no clip here and is listed second, so starting in it proves that defaultState
        // is honoured. No step follows: pose, state, time and parameters must all be reset by the
        // assignment itself.
        rig.Animator.Controller = AnimRig.Controller("""
            "defaultState": "Hold", "states": [{"name": "Idle", "clip": "Ramp"}, {"name": "Hold"}]
            """);
        Assert.Equal(0f, rig.ArmR.LocalEulerAngles.Z, 3);
        Assert.True(rig.Current.IsName("Hold"));
        Assert.Equal(0f, rig.Current.NormalizedTime);
        Assert.Equal(0, rig.Animator.GetInteger("IsMove"));

        rig.Animator.Controller = null;
        Assert.False(rig.Animator.HasController);
        Assert.False(rig.Current.IsName("Hold"));
        rig.Animator.SetInteger("IsMove", 1); // quietly nothing without a controller
        Assert.Equal(0, rig.Animator.GetInteger("IsMove"));
    }

    [Fact]
    public void An_unknown_or_mistyped_parameter_warns_once_and_reads_as_zero()
    {
        using var rig = new AnimRig(ThreeStates);
        using var cap = Log.Capture();
        for (var i = 0; i < 3; i++)
        {
            rig.Animator.SetInteger("Missing", 1);
            // Amount exists but is a float, so an integer write is refused and its default of 0.5
            // survives.
            rig.Animator.SetInteger("Amount", 1);
        }
        Assert.False(rig.Animator.HasParameter("Missing"));
        Assert.True(rig.Animator.HasParameter(Animator.StringToHash("IsMove")));
        Assert.Equal(0.5f, rig.Animator.GetFloat("Amount"));
        // One warning for each of the two names, however many times the loop repeats the calls.
        Assert.Equal(2, cap.Of(LogLevel.Warning).Count());
    }

    [Fact]
    public void Instantiated_copies_play_on_their_own()
    {
        using var rig = new AnimRig(ThreeStates);
        var copy = EngineObject.Instantiate(rig.Animator.GameObject).GetComponent<Animator>()!;
        copy.Play("Hello");
        rig.Step(2);
        Assert.True(rig.Current.IsName("Idle"));
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Hello"));
        // The path is looked up under the copy's own transform. Curves still bound to the source's
        // children would move rig.ArmR instead, which the next assertion rules out.
        Assert.Equal(25f, copy.Transform.Find("Body/ArmR")!.LocalEulerAngles.Z, 3);
        Assert.Equal(0f, rig.ArmR.LocalEulerAngles.Z, 3);
    }
}
