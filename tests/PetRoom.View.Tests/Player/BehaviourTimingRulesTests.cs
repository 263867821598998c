/*
 * Checks the pure timing and distance rules behind the pet's behaviour, with plain numbers in
 * place of a clock or scene. RandomInterval and ActionTiming are static and get the time or random
 * fraction as arguments. SittingLoop keeps state: Begin gives the first position and direction,
 * then Advance is fed the current clip time and answers only when playback has to jump or turn.
 */
using System.Numerics;

namespace PetRoom.View.Tests.Player;

// Random intervals, action timing, the seated loop and touch taps: the behaviour director's rules without a world.
public sealed class BehaviourTimingRulesTests
{
    /// <summary>
    /// The ends are sorted and then raised to zero, so (-5, 3) gives 0 to 3 and (-5, -2) collapses
    /// to 0. Draw takes a fraction, where 0 and 1 give exactly the two ends.
    /// </summary>
    [Theory]
    [InlineData(10f, 45f, 10f, 45f)]
    [InlineData(45f, 10f, 10f, 45f)]
    [InlineData(-5f, 3f, 0f, 3f)]
    [InlineData(-5f, -2f, 0f, 0f)]
    public void Random_intervals_take_either_order_and_never_go_negative(float min, float max, float lower, float upper)
    {
        var range = new Vector2(min, max);
        Assert.Equal((lower, upper), RandomInterval.Bounds(range));
        Assert.Equal(lower, RandomInterval.Draw(range, 0f));
        Assert.Equal(upper, RandomInterval.Draw(range, 1f));
    }

    [Theory]
    [InlineData(0f, 0.15f, 0f)]
    [InlineData(0.075f, 0.15f, 0.5f)]
    [InlineData(0.3f, 0.15f, 1f)]
    [InlineData(0f, 0f, 1f)] // no duration snaps at once
    [InlineData(0f, -1f, 1f)]
    public void The_turn_before_an_action_ends_on_its_duration(float elapsed, float duration, float fraction)
        => Assert.Equal(fraction, ActionTiming.TurnFraction(elapsed, duration), 4);

    [Fact]
    public void Waits_end_by_their_condition_or_limit_and_taps_are_spaced_half_a_second()
    {
        // Reaching the limit exactly already ends the wait, even with the condition unmet.
        Assert.True(ActionTiming.WaitOver(conditionMet: false, elapsed: ActionTiming.ActionWaitLimit, ActionTiming.ActionWaitLimit));
        Assert.False(ActionTiming.WaitOver(conditionMet: false, elapsed: 1.99f, ActionTiming.IdleWaitLimit));
        Assert.True(ActionTiming.TooSoon(now: 10.49f, lastAccepted: 10f));
        Assert.False(ActionTiming.TooSoon(now: 10.5f, lastAccepted: 10f));
        // The later of the planned walk and now plus the interval wins: 20 against 13 keeps 20,
        // and 12 against 19 moves to 19.
        Assert.Equal(20f, ActionTiming.NextWalkAfterAction(currentNext: 20f, now: 10f, interval: 3f));
        Assert.Equal(19f, ActionTiming.NextWalkAfterAction(currentNext: 12f, now: 10f, interval: 9f));
    }

    [Fact]
    public void Random_walk_targets_keep_the_agent_radius_and_0_6_m_from_guests()
    {
        var keepClear = ActionTiming.GuestKeepClear(0.2f);
        Vector3[] guests = [new(1f, 0f, 1f)];

        // The clearance is the radius plus 0.6; with no radius given, 0.9 means 0.3 is used for
        // it.
        Assert.Equal(0.8f, keepClear, 5);
        Assert.Equal(0.9f, ActionTiming.GuestKeepClear(null), 5);
        // The guest is 0.79 m away on the ground and 4 to 5 m lower, and the point is still
        // refused, so height doesn't count.
        Assert.False(ActionTiming.ClearOfGuests(new Vector3(1.79f, 5f, 1f), guests, keepClear));
        Assert.True(ActionTiming.ClearOfGuests(new Vector3(1.81f, 0f, 1f), guests, keepClear));
    }

    [Fact]
    public void The_seated_loop_plays_back_and_forth_between_frame_28_and_96()
    {
        // Frames become seconds through the rate: 28 / 30 is about 0.933 and 96 / 30 is 3.2, just
        // the clip's length.
        var loop = SittingLoop.FromFrames(3.2f, 30f, 28, 96);

        Assert.Equal(28d / 30d, loop.Start, 5);
        Assert.Equal(3.2d, loop.End, 5);
        // Playback begins at the end and runs backwards. Null means carry on; 0.9 is below the
        // start, so the loop turns forward there, and 3.25 is past the end, so it turns back.
        Assert.Equal((3.2d, -1f), loop.Begin());
        Assert.Null(loop.Advance(2.0));
        Assert.Equal((loop.Start, 1f), loop.Advance(0.9));
        Assert.Null(loop.Advance(2.0));
        Assert.Equal((3.2d, -1f), loop.Advance(3.25));
    }

    /// <summary>
    /// In the last case frame 100 would be 3.33 s, past the end at 3.2, so the start becomes 3.2 -
    /// 1/30, about 3.167, and the loop keeps some length.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 30f, 28, 96, 28d / 30d, 2.0d)] // a short clip ends the loop at its end
    [InlineData(3.2f, 0f, 28, 96, 28d / 30d, 3.2d)] // no frame rate counts as 30
    [InlineData(3.2f, 30f, 100, 96, 3.2d - (1d / 30d), 3.2d)] // a start past the end backs off one frame
    public void The_seated_loop_stays_inside_the_clip(float length, float rate, int start, int end, double loopStart, double loopEnd)
    {
        var loop = SittingLoop.FromFrames(length, rate, start, end);
        Assert.Equal(loopStart, loop.Start, 5);
        Assert.Equal(loopEnd, loop.End, 5);
    }

    [Fact]
    public void A_loop_that_is_not_ping_pong_jumps_back_to_its_start()
    {
        // Without ping-pong the direction stays forward: 3.3 is past the end at 3.2, so the answer
        // is the start again, not a turn.
        var loop = SittingLoop.FromFrames(3.2f, 30f, 28, 96, pingPong: false);
        Assert.Equal((loop.Start, 1f), loop.Begin());
        Assert.Equal((loop.Start, 1f), loop.Advance(3.3));
    }
}
