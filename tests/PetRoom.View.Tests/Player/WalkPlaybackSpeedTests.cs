namespace PetRoom.View.Tests.Player;

// The walk's playback speed follows the pet's speed: ratio to the base speed × 1.1, clamped, smoothed.
public sealed class WalkPlaybackSpeedTests
{
    [Theory]
    // speed, base speed, configured agent speed → target
    [InlineData(0.912f, 0f, 0.912f, 1.1f)]
    [InlineData(0.228f, 0f, 0.912f, 0.275f)]
    [InlineData(2f, 0f, 0.912f, 1.35f)]
    [InlineData(0.05f, 0f, 0.912f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.912f, 1.1f)] // a set base speed wins over the agent's
    [InlineData(0.1f, 0f, 0f, 1.1f)] // the base is at least 0.1 m/s
    public void The_target_is_the_speed_ratio_times_the_scale_within_the_clamp(float speed, float baseSpeed, float agentSpeed, float expected)
        => Assert.Equal(expected, WalkPlaybackSpeed.Target(speed, baseSpeed, agentSpeed, 1.1f, 0.25f, 1.35f), 4);

    [Fact]
    public void The_speed_settles_on_its_target_without_overshooting_and_reset_returns_to_1()
    {
        var playback = new WalkPlaybackSpeed();
        var last = playback.Current;
        for (var frame = 0; frame < 60; frame++)
        {
            playback.Step(0.275f, 0.06f, 1f / 60f);
            Assert.InRange(playback.Current, 0.275f - 1e-4f, last);
            last = playback.Current;
        }
        Assert.Equal(0.275f, playback.Current, 3);

        playback.Step(1.35f, 0.06f, 0f); // no time, no change
        Assert.Equal(last, playback.Current);

        playback.Reset();
        Assert.Equal(1f, playback.Current);
    }
}
