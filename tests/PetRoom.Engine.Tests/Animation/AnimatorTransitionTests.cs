/*
 * Verifies when animator transitions fire: integer, float, bool and trigger conditions, Any State
 * sources and exit times. A test describes a small state graph in JSON, sets parameters, steps the
 * rig by 0.25 s at a time and looks at the current state. The transitions here give no duration,
 * and the tests expect the target to be current after the step that fires them. Parameters such as
 * Go, Flag and Amount are not declared in the fragments, so they have to come from AnimRig.
 */
using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Animation;

public sealed class AnimatorTransitionTests
{
    /// <summary>
    /// Idle and Move are switched by IsMove, while Hello can be entered from any state and is left
    /// by exit time alone. Exit time 1 means the end of the 2 s Wave clip.
    /// </summary>
    private const string Locomotion = """
        "states": [{"name": "Idle", "clip": "Ramp"}, {"name": "Move", "clip": "Ramp"},
                   {"name": "Hello", "clip": "Wave", "tag": "Action"}],
        "transitions": [
          {"from": "Any State", "to": "Hello", "conditions": [{"parameter": "IsMove", "mode": "Equals", "threshold": 2}]},
          {"from": "Idle", "to": "Move", "conditions": [{"parameter": "IsMove", "mode": "Equals", "threshold": 1}]},
          {"from": "Move", "to": "Idle", "conditions": [{"parameter": "IsMove", "mode": "Equals", "threshold": 0}]},
          {"from": "Hello", "to": "Idle", "hasExitTime": true, "exitTime": 1}]
        """;

    [Fact]
    public void IsMove_walks_idles_and_plays_a_tagged_action_that_returns_to_idle_at_its_exit_time()
    {
        using var rig = new AnimRig(Locomotion);
        rig.Step();
        Assert.True(rig.Current.IsName("Base Layer.Idle"));

        rig.Animator.SetInteger("IsMove", 1);
        rig.Step();
        Assert.True(rig.Current.IsName("Move"));
        rig.Animator.SetInteger("IsMove", 0);
        rig.Step();
        Assert.True(rig.Current.IsName("Idle"));

        rig.Animator.SetInteger("IsMove", 2);
        rig.Step();
        Assert.True(rig.Current.IsTag("Action"));
        // IsMove has to leave 2 before Hello ends; otherwise the Any State transition would match
        // again from Idle and bring the action straight back.
        rig.Animator.SetInteger("IsMove", 0);
        rig.Step(6); // 1.5 s of the 2 s clip: still playing, no condition pulls it out early
        Assert.True(rig.Current.IsName("Hello"));
        rig.Step(3);
        Assert.True(rig.Current.IsName("Idle"));
        Assert.False(rig.Current.IsTag("Action"));
    }

    [Fact]
    public void Any_state_transitions_do_not_restart_the_state_they_lead_to()
    {
        using var rig = new AnimRig(Locomotion);
        rig.Animator.SetInteger("IsMove", 2);
        rig.Step(4);
        Assert.True(rig.Current.IsName("Hello"));
        // Four steps make 1 s of the 2 s clip. If the condition, still true, restarted Hello on
        // each step, the time could not get beyond one step, 0.125.
        Assert.Equal(0.5f, rig.Current.NormalizedTime, 3);
    }

    [Fact]
    public void A_parameter_set_in_update_shows_in_the_same_frame()
    {
        using var rig = new AnimRig(Locomotion);
        var setter = rig.Animator.GameObject.AddComponent<ParameterSetter>();
        rig.Step();
        setter.Value = 1;
        // A single step must run the component's Update first and evaluate the animator
        // afterwards; in the other order the state would still be Idle.
        rig.Step();
        Assert.True(rig.Current.IsName("Move"));
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_consumes_it()
    {
        using var rig = new AnimRig("""
            "states": [{"name": "A"}, {"name": "B"}],
            "transitions": [
              {"from": "A", "to": "B", "conditions": [{"parameter": "Go", "mode": "If"}, {"parameter": "Flag", "mode": "If"}]},
              {"from": "B", "to": "A", "conditions": [{"parameter": "Go", "mode": "If"}]}]
            """);
        rig.Animator.SetTrigger("Go");
        rig.Step(3);
        Assert.True(rig.Current.IsName("A"));
        // Go alone does not satisfy A → B, which needs Flag as well, and a failed check must not
        // use the trigger up.
        Assert.True(rig.Animator.IsTriggerSet("Go"));

        rig.Animator.SetBool("Flag", true);
        rig.Step(3);
        Assert.True(rig.Current.IsName("B")); // consumed by A → B, so B → A does not fire as well
        Assert.False(rig.Animator.IsTriggerSet("Go"));

        rig.Animator.SetTrigger("Go");
        // Resetting withdraws the trigger before a step can see it, so B → A has nothing to fire
        // on.
        rig.Animator.ResetTrigger("Go");
        rig.Step();
        Assert.True(rig.Current.IsName("B"));
    }

    /// <summary>
    /// Amount keeps its default of 0.5 throughout. The rows with threshold 0.5 therefore test
    /// equality, which satisfies neither Greater nor Less.
    /// </summary>
    [Theory]
    [InlineData("Greater", 0.4, true)]
    [InlineData("Greater", 0.5, false)]
    [InlineData("Less", 0.6, true)]
    [InlineData("Less", 0.5, false)]
    public void Float_conditions_compare_strictly(string mode, double threshold, bool fires)
    {
        using var rig = new AnimRig($$"""
            "states": [{"name": "A"}, {"name": "B"}],
            "transitions": [{"from": "A", "to": "B", "conditions": [{"parameter": "Amount", "mode": "{{mode}}", "threshold": {{threshold}}}]}]
            """);
        rig.Step();
        Assert.Equal(fires, rig.Current.IsName("B"));
    }

    [Fact]
    public void A_looping_state_meets_its_exit_time_once_per_pass_and_a_late_condition_waits_for_the_next()
    {
        using var rig = new AnimRig("""
            "states": [{"name": "Loop", "clip": "Ramp"}, {"name": "Out"}],
            "transitions": [{"from": "Loop", "to": "Out", "hasExitTime": true, "exitTime": 0.5,
                             "conditions": [{"parameter": "Flag", "mode": "If"}]}]
            """);
        rig.Step(3); // 0.75 passes: the 0.5 mark went by without the flag
        rig.Animator.SetBool("Flag", true);
        rig.Step(2); // 1.25
        Assert.True(rig.Current.IsName("Loop"));
        Assert.Equal(0.25f, rig.Current.NormalizedTime, 3);
        // These steps run from 1.25 to 1.75 passes. Flag was already true at 1.25, but the
        // transition had to wait for the 0.5 mark to come round again.
        rig.Step(2); // crosses 1.5
        Assert.True(rig.Current.IsName("Out"));
    }

    [Fact]
    public void A_non_looping_state_meets_its_exit_time_from_then_on()
    {
        using var rig = new AnimRig("""
            "states": [{"name": "Once", "clip": "Wave"}, {"name": "Out"}],
            "transitions": [{"from": "Once", "to": "Out", "hasExitTime": true, "exitTime": 0.5,
                             "conditions": [{"parameter": "Flag", "mode": "If"}]}]
            """);
        rig.Step(8); // 2 s: the clip has ended and holds
        Assert.Equal(1f, rig.Current.NormalizedTime, 3);
        rig.Animator.SetBool("Flag", true);
        // The 0.5 mark was passed long ago, yet one step suffices: without a loop there is no
        // later pass to wait for, so the exit time stays met.
        rig.Step();
        Assert.True(rig.Current.IsName("Out"));
    }

    /// <summary>
    /// Writes its value to IsMove in every Update, including the initial 0, so a test using it
    /// should set Value and not the parameter directly.
    /// </summary>
    private sealed class ParameterSetter : Behaviour
    {
        public int Value;

        protected override void Update() => GetComponent<Animator>()!.SetInteger("IsMove", Value);
    }
}
