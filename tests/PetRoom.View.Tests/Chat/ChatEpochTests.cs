/*
 * Drives ChatSessionManager directly, without stepping the world, and checks its answers, its
 * current epoch and its log. InitializeSession makes or resets the session for a pair of ids and
 * makes it active; ValidateEpoch and IncrementEpoch then work on that active session only. An
 * accepted epoch can raise the stored one, so the order of calls within a test matters.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// Which epochs count as current, and how sessions are keyed, created and reset.
public sealed class ChatEpochTests : IDisposable
{
    private readonly HostLinkWorld _link = new();
    private readonly ChatSessionManager _chat;

    public ChatEpochTests()
    {
        _chat = new GameObject(nameof(ChatSessionManager)).AddComponent<ChatSessionManager>();
    }

    public void Dispose() => _link.Dispose();

    [Theory]
    [InlineData(5, true, 5)] // equal: accepted, unchanged
    [InlineData(7, true, 7)] // newer: accepted and becomes current
    [InlineData(4, false, 5)] // older: stale
    public void An_incoming_epoch_is_current_when_not_older_than_the_session(int incoming, bool accepted, int epochAfter)
    {
        _chat.InitializeSession("u1", "v1", 5);
        using var cap = Log.Capture();

        Assert.Equal(accepted, _chat.ValidateEpoch(incoming));

        Assert.Equal(epochAfter, _chat.CurrentEpoch);
        // Only a stale epoch is warned about; equal and newer ones pass without a warning.
        Assert.Equal(accepted ? [] : [$"[ChatSession] 丢弃旧epoch: {incoming} < 5"], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_raised_epoch_makes_the_turns_between_stale()
    {
        // The current epoch goes 5, 7, 8: accepting 7 makes 6 stale, and the increment then makes
        // 7 itself stale.
        _chat.InitializeSession("u1", "v1", 5);

        Assert.True(_chat.ValidateEpoch(7));
        Assert.False(_chat.ValidateEpoch(6));
        Assert.Equal(8, _chat.IncrementEpoch());
        Assert.False(_chat.ValidateEpoch(7));
        Assert.True(_chat.ValidateEpoch(8));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void Without_an_active_session_every_epoch_is_stale(int incoming)
    {
        // Zero is refused even though CurrentEpoch reads 0, so that 0 means no session rather than
        // an epoch to match.
        Assert.False(_chat.ValidateEpoch(incoming));
        Assert.Equal(0, _chat.CurrentEpoch);
        Assert.Equal(0, _chat.IncrementEpoch());
        Assert.Null(_chat.GetActiveSession());
    }

    [Fact]
    public void A_cleared_session_stays_known_and_a_later_init_resets_it_even_to_a_lower_epoch()
    {
        var session = _chat.InitializeSession("u1", "v1", 9);
        _chat.ClearActiveSession();

        Assert.Null(_chat.ActiveSessionKey);
        Assert.False(_chat.ValidateEpoch(9));
        Assert.True(_chat.HasSession("u1:v1"));

        using var cap = Log.Capture();
        // Goes from 9 down to 3, which ValidateEpoch would refuse as older; an explicit init sets
        // the epoch whatever it was.
        var again = _chat.InitializeSession("u1", "v1", 3);

        // The reset reuses the same object, so a reference held from the first init sees the new
        // epoch.
        Assert.Same(session, again);
        Assert.Equal(3, _chat.CurrentEpoch);
        Assert.Equal(["[ChatSession] 重置会话: u1:v1, epoch=3"], cap.Messages);
    }

    [Fact]
    public void Initialising_another_pair_switches_the_active_session_and_keeps_the_first()
    {
        _chat.InitializeSession("u1", "v1", 4);
        _chat.InitializeSession("u1", "v2", 1);

        Assert.Equal("u1:v2", _chat.ActiveSessionKey);
        Assert.False(_chat.ValidateEpoch(0));
        // Epoch 1 would be stale against the first pair's 4, so passing shows that the second
        // pair's session is the one consulted.
        Assert.True(_chat.ValidateEpoch(1));
        Assert.Equal(2, _chat.SessionCount);
    }

    [Theory]
    [InlineData("u1", "v1", "u1:v1")]
    [InlineData("u1", null, "u1:")]
    [InlineData(null, "v1", ":v1")]
    [InlineData(null, null, ":")]
    [InlineData("", "", ":")]
    public void Session_keys_join_the_two_ids_with_a_colon_and_null_counts_as_empty(string? room, string? visitor, string key)
    {
        // Null and empty ids give the same key, so both forms find the same session.
        Assert.Equal(key, ChatSessionManager.BuildSessionKey(room, visitor));

        using var cap = Log.Capture();
        var session = _chat.InitializeSession(room, visitor, 0);

        Assert.Equal(key, _chat.ActiveSessionKey);
        // The session stores null ids as empty strings, in line with its key.
        Assert.Equal((key, room ?? "", visitor ?? "", 0), (session.sessionKey, session.roomUserId, session.visitorUserId, session.epoch));
        Assert.Equal([$"[ChatSession] 创建会话: {key}, epoch=0"], cap.Messages);
    }
}
