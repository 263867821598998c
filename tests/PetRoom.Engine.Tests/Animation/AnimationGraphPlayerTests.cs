/*
 * Checks how an AnimationGraphPlayer shares an animator's output with the state machine beneath
 * it. A test builds a rig whose Idle state plays Wave, attaches a player for the Sit clip, then
 * moves time by hand (SetTime, then Evaluate) or by Play and rig steps of 0.25 s. The angle of
 * ArmR tells which side wrote last, because Sit turns it 20° per second and Wave 50°.
 */
using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Animation;

public sealed class AnimationGraphPlayerTests
{
    /// <summary>
    /// Linear from 0° to 64° over 3.2 s, so the expected angle is 20 times the clip time: 1.6 s
    /// gives 32°.
    /// </summary>
    private static readonly AnimationClip Sit = AnimationClip.FromJson("""
        {"length": 3.2, "frameRate": 30, "curves": [{"path": "Body/ArmR", "property": "localEulerAngles.z", "keys": [[0, 0], [3.2, 64]]}]}
        """, "Sit");

    private const string Idle = """
        "states": [{"name": "Idle", "clip": "Wave"}]
        """;

    [Fact]
    public void Manual_time_shows_that_moment_of_the_clip_and_holds_it_over_the_animator()
    {
        using var rig = new AnimRig(Idle);
        var graph = new AnimationGraphPlayer("Sitting", rig.Animator, Sit);
        graph.SetTime(1.6);
        graph.Evaluate();
        Assert.Equal(32f, rig.ArmR.LocalEulerAngles.Z, 3);

        rig.Step(4); // not playing: the animator's Wave would move ArmR, the graph's pose stays
        Assert.Equal(32f, rig.ArmR.LocalEulerAngles.Z, 3);
        Assert.Equal(1.6, graph.GetTime());
        Assert.Equal(0.5f, rig.Current.NormalizedTime, 4); // the state machine keeps time underneath

        graph.SetTime(10);
        graph.Evaluate();
        Assert.Equal(64f, rig.ArmR.LocalEulerAngles.Z, 3); // past the end of a non-looping clip: its last pose
    }

    [Fact]
    public void Playing_advances_with_the_game_clock_and_speed_and_may_run_backwards()
    {
        using var rig = new AnimRig(Idle);
        var graph = new AnimationGraphPlayer("Sitting", rig.Animator, Sit);
        graph.Play();
        rig.Step(4);
        Assert.Equal(1.0, graph.Time, 6);
        Assert.Equal(20f, rig.ArmR.LocalEulerAngles.Z, 3);

        // Two steps at speed -1 take 0.5 s off the 1.0 s already played, and 0.5 s × 20° is 10°.
        graph.Speed = -1f;
        rig.Step(2);
        Assert.Equal(0.5, graph.Time, 6);
        Assert.Equal(10f, rig.ArmR.LocalEulerAngles.Z, 3);

        graph.Stop();
        rig.Step(2);
        Assert.Equal(0.5, graph.Time, 6);
    }

    [Fact]
    public void Destroying_or_replacing_it_hands_the_pose_back_to_the_animator()
    {
        using var rig = new AnimRig(Idle);
        var first = new AnimationGraphPlayer("Enter", rig.Animator, Sit);
        var second = new AnimationGraphPlayer("Loop", rig.Animator, Sit);
        // Constructing the second player on the same animator is enough to invalidate the first;
        // no step or Destroy call comes between.
        Assert.False(first.IsValid);
        Assert.True(second.IsValid);
        second.SetTime(3.2);
        second.Evaluate();
        rig.Step(2);
        Assert.Equal(64f, rig.ArmR.LocalEulerAngles.Z, 3);

        second.Destroy();
        Assert.False(second.IsValid);
        rig.Step();
        Assert.Equal(50f * 0.75f, rig.ArmR.LocalEulerAngles.Z, 2); // Wave, 0.75 s in
        second.Evaluate(); // a destroyed player writes nothing
        Assert.Equal(50f * 0.75f, rig.ArmR.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_player_whose_animator_is_destroyed_becomes_invalid()
    {
        using var rig = new AnimRig(Idle);
        var graph = new AnimationGraphPlayer("Sitting", rig.Animator, Sit);
        graph.Play();
        EngineObject.Destroy(rig.Animator);
        // Validity is read after two full frames, so the test does not demand that the player turn
        // invalid at the moment of the Destroy call.
        rig.Step();
        rig.Step();
        Assert.False(graph.IsValid);
        // The argument check applies to an invalid player too: NaN throws rather than being
        // ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => graph.SetTime(double.NaN));
    }
}
