/*
 * Sets up three sources for the outbound ids and removes them one at a time, reading both resolved
 * ids after each change. The order is room context, then active session, then stored setting.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// Outbound messages without a room context take their ids from the active chat session.
public sealed class ChatBridgeFallbackTests : IDisposable
{
    private readonly HostLinkWorld _link = new();
    private readonly AndroidRoomBridge _bridge;
    private readonly ChatSessionManager _chat;

    public ChatBridgeFallbackTests()
    {
        _bridge = _link.AddBridge();
        _chat = new GameObject(nameof(ChatSessionManager)).AddComponent<ChatSessionManager>();
        // One stored id serves as the last resort for both the room and the visitor, hence the
        // equal pairs below.
        Settings.SetString(AndroidRoomBridge.UserIdSetting, "stored");
    }

    public void Dispose() => _link.Dispose();

    [Fact]
    public void The_active_session_stands_between_the_room_context_and_the_stored_id()
    {
        _chat.InitializeSession("owner", "talker", 1);
        Assert.Equal(("owner", "talker"), (_bridge.ResolveCurrentRoomUserId(), _bridge.ResolveCurrentVisitorUserId()));

        _bridge.SetRoomContext("ctxOwner", "ctxViewer");
        Assert.Equal(("ctxOwner", "ctxViewer"), (_bridge.ResolveCurrentRoomUserId(), _bridge.ResolveCurrentVisitorUserId()));

        _bridge.SetRoomContext(null, null);
        // Clearing the context alone would bring the session's ids back; both must be gone before
        // the stored id shows.
        _chat.ClearActiveSession();
        Assert.Equal(("stored", "stored"), (_bridge.ResolveCurrentRoomUserId(), _bridge.ResolveCurrentVisitorUserId()));
    }

    [Fact]
    public void Empty_ids_of_the_session_are_passed_over()
    {
        // The two ids are resolved separately, so a missing visitor does not discard the session's
        // owner.
        _chat.InitializeSession("owner", null, 1);

        Assert.Equal(("owner", "stored"), (_bridge.ResolveCurrentRoomUserId(), _bridge.ResolveCurrentVisitorUserId()));
    }
}
