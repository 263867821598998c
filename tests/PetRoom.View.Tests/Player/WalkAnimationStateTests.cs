namespace PetRoom.View.Tests.Player;

// Walk or idle with hysteresis and a settle time.
public sealed class WalkAnimationStateTests
{
    private const float Start = 0.08f;
    private const float Stop = 0.03f;
    private const float Settle = 0.125f; // exact in binary, so the boundary frames are exact

    private readonly WalkAnimationState _walk = new();

    private void WalkNow()
    {
        _walk.Settle(true, 0f, Settle);
        _walk.Settle(true, Settle, Settle);
        Assert.True(_walk.IsWalking);
    }

    [Theory]
    // walking, active move path, agent stopped, speed → wish
    [InlineData(false, false, false, 0.08f, true)]
    [InlineData(false, false, false, 0.079f, false)]
    [InlineData(false, true, false, 0f, true)]
    [InlineData(false, false, true, 0.5f, true)] // idle: a stopped agent still moving counts
    [InlineData(true, false, false, 0.031f, true)]
    [InlineData(true, false, false, 0.03f, false)]
    [InlineData(true, false, true, 0.5f, false)] // walking: a stopped agent does not keep the walk
    [InlineData(true, true, true, 0f, true)]
    public void Walking_starts_above_the_start_speed_and_ends_below_the_lower_stop_speed(bool walking, bool movePath, bool stopped, float speed, bool wish)
    {
        if (walking) WalkNow();

        Assert.Equal(wish, _walk.WishesToWalk(movePath, stopped, speed, Start, Stop));
    }

    [Fact]
    public void A_change_shows_only_once_it_was_wished_for_the_settle_time()
    {
        _walk.Settle(true, 1f, Settle);
        _walk.Settle(true, 1.0625f, Settle);
        Assert.False(_walk.IsWalking);
        Assert.True(_walk.HasPendingChange);

        // Back to the current state: the pending change is dropped and the next one starts its own wait.
        _walk.Settle(false, 1.0625f, Settle);
        Assert.False(_walk.HasPendingChange);
        _walk.Settle(true, 1.25f, Settle);
        _walk.Settle(true, 1.3125f, Settle);
        Assert.False(_walk.IsWalking);
        _walk.Settle(true, 1.375f, Settle);
        Assert.True(_walk.IsWalking);
        Assert.False(_walk.HasPendingChange);
    }

    [Fact]
    public void Reset_goes_idle_and_forgets_a_pending_change()
    {
        WalkNow();
        _walk.Settle(false, 5f, Settle);

        _walk.Reset();

        Assert.False(_walk.IsWalking);
        Assert.False(_walk.HasPendingChange);
    }
}
