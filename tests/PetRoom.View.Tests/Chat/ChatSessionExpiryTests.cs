using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// Sessions untouched for more than 1800 s of game time go at the next sweep, and sweeps run at most every 60 s.
public sealed class ChatSessionExpiryTests : IDisposable
{
    private readonly HostLinkWorld _link = new();
    private readonly ChatSessionManager _chat;

    public ChatSessionExpiryTests()
    {
        _chat = new GameObject(nameof(ChatSessionManager)).AddComponent<ChatSessionManager>();
        _link.World.Step(1.0); // game clock at 1 s: the start frame has run
    }

    /// <summary>One frame that begins <paramref name="seconds"/> after the last.</summary>
    private void Frame(double seconds) => _link.World.Step(seconds);

    [Fact]
    public void A_session_idle_for_exactly_1800_s_stays_and_one_idle_for_longer_goes_at_the_next_sweep()
    {
        _chat.InitializeSession("u1", "v1", 3); // last activity at 1 s
        using var cap = Log.Capture();

        Frame(1800.0); // 1801 s: a sweep runs, the session is exactly 1800 s idle
        Assert.NotNull(_chat.GetActiveSession());

        Frame(60.0); // 1861 s: 1860 s idle, but only 60 s since the last sweep: no sweep
        Assert.NotNull(_chat.GetActiveSession());
        Assert.Empty(cap.Messages);

        Frame(0.5); // 1861.5 s: more than 60 s since the last sweep
        Assert.Equal(["[ChatSession] 清理过期会话: u1:v1"], cap.Messages);
        Assert.Null(_chat.GetActiveSession());
        Assert.Equal("u1:v1", _chat.ActiveSessionKey);
        Assert.False(_chat.ValidateEpoch(3));
        Assert.Equal(0, _chat.CurrentEpoch);
        Assert.Equal(0, _chat.IncrementEpoch());
    }

    [Fact]
    public void Validation_and_increments_keep_a_session_alive_and_idle_ones_go_whether_active_or_not()
    {
        _chat.InitializeSession("u1", "idle", 1);
        _chat.InitializeSession("u1", "talking", 1);
        Frame(1000.0); // 1001 s: sweep, nothing idle long enough
        Assert.True(_chat.ValidateEpoch(2)); // activity at 1001 s
        Frame(800.0); // 1801 s: sweep, "idle" exactly 1800 s idle
        _chat.IncrementEpoch(); // activity at 1801 s
        Assert.Equal(2, _chat.SessionCount);

        Frame(61.0); // 1862 s: sweep, "idle" 1861 s idle
        Assert.False(_chat.HasSession("u1:idle"));
        Assert.True(_chat.HasSession("u1:talking"));

        Frame(1800.0); // 3662 s: 1861 s after the increment
        Assert.False(_chat.HasSession("u1:talking"));
        Assert.Equal(0, _chat.SessionCount);
    }

    [Fact]
    public void A_new_init_after_expiry_starts_the_pair_again()
    {
        _chat.InitializeSession("u1", "v1", 7);
        Frame(1900.0);
        Assert.Null(_chat.GetActiveSession());

        using var cap = Log.Capture();
        _chat.InitializeSession("u1", "v1", 0);

        Assert.Equal(["[ChatSession] 创建会话: u1:v1, epoch=0"], cap.Messages);
        Assert.True(_chat.ValidateEpoch(0));
    }

    public void Dispose() => _link.Dispose();
}
