/*
 * Checks the gate's two halves: Triggers only compares angles, while Close stores a start time
 * from which TryOpen measures the wait. TryOpen returns true only in the call that opens the gate.
 */
namespace PetRoom.View.Tests.Player;

// When the turn-in-place gate closes and when it opens again.
public sealed class TurnBeforeMoveGateTests
{
    [Theory]
    [InlineData(80.1f, 80f, true)]
    [InlineData(80f, 80f, false)]
    [InlineData(36f, 35f, true)]
    [InlineData(30f, 35f, false)]
    public void The_gate_closes_only_beyond_its_trigger_angle(float angle, float trigger, bool closes)
        => Assert.Equal(closes, TurnBeforeMoveGate.Triggers(angle, trigger));

    [Theory]
    // facing error, seconds since it closed → opens
    [InlineData(25f, 0.1f, true)]
    [InlineData(25.1f, 0.1f, false)]
    [InlineData(100f, 0.349f, false)]
    [InlineData(100f, 0.35f, true)]
    public void The_gate_opens_within_the_resume_angle_or_after_the_longest_wait(float angle, float since, bool opens)
    {
        var gate = new TurnBeforeMoveGate();
        gate.Close(1f);
        Assert.True(gate.IsActive);
        Assert.Equal(1f, gate.StartTime);

        Assert.Equal(opens, gate.TryOpen(angle, 1f + since, resumeAngle: 25f, maxWait: 0.35f));

        Assert.Equal(!opens, gate.IsActive);
        // Opening clears the start time to 0. A refused try leaves it at 1, so the wait goes on
        // counting from Close.
        Assert.Equal(opens ? 0f : 1f, gate.StartTime);
    }

    [Fact]
    public void An_open_gate_has_nothing_to_open()
    {
        var gate = new TurnBeforeMoveGate();

        // Error 0 and time 100 would meet both conditions for opening, so only the inactive state
        // can make this false.
        Assert.False(gate.TryOpen(0f, 100f, 25f, 0.35f));
        Assert.False(gate.IsActive);
    }
}
