/*
 * Checks which session and epoch remain after room.init, by three routes: the whole event sent
 * through the scene, OnRoomInit called directly so that the chat handler is left out, and
 * ResolveRoomInitEpoch alone. The chat handler prefers visitorUserId for the second half of the
 * key while room initialisation goes by currentUserId, so one event can name two pairs.
 */
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Chat;

// "room.init" through the real scene: the chat handler opens the session from the event, then room
// initialisation aligns it with the viewer, keeping the epoch only for the same room and viewer.
public sealed class ChatRoomInitTests : IDisposable
{
    /// <summary>
    /// Begins with a comma and leaves the object open: it must follow at least one member, and the
    /// caller adds the closing brace.
    /// </summary>
    private const string Actors = ""","actors":[{"actorUserId":"u1","petId":"tiger"}]""";

    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static ChatSessionManager Chat => ChatSessionManager.Instance ?? throw new InvalidOperationException("no ChatSessionManager");

    [Fact]
    public void The_events_epoch_opens_the_session_and_room_initialisation_keeps_it()
    {
        using var cap = Log.Capture();

        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"u1","epoch":6""" + Actors + "}");

        Assert.Equal(["""success {"roomUserId":"u1"}"""], _scene.RoomInitAnswers());
        Assert.Equal(("u1:u1", 6), (Chat.ActiveSessionKey, Chat.CurrentEpoch));
        Assert.Contains("[JNI] room.init synced AI context roomUserId=u1, currentUserId=u1, epoch=6", cap.Messages);
        Assert.DoesNotContain(cap.Of(LogLevel.Warning), m => m.Contains("ChatSessionManager missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_talking_user_other_than_the_viewer_leaves_the_viewers_session_active_at_epoch_0()
    {
        _scene.Send("room.init", """{"roomUserId":"u1","currentUserId":"u1","visitorUserId":"v9","epoch":6""" + Actors + "}");

        // The chat handler ran first (u1:v9 at 6); room initialisation then found another pair active.
        Assert.Equal(("u1:u1", 0), (Chat.ActiveSessionKey, Chat.CurrentEpoch));
        // Switching pairs only changes which session is active; the one opened for v9 is still
        // held.
        Assert.True(Chat.HasSession("u1:v9"));
    }

    [Fact]
    public void Room_initialisation_on_its_own_keeps_the_epoch_for_the_same_pair_and_starts_another_pair_at_0()
    {
        var jni = JNIToAndroidManager.Instance!;
        Chat.InitializeSession("u1", "u1", 4);
        // Raises the epoch from 4 to 8, so the next check can tell the current epoch from the one
        // the session was opened with.
        Chat.ValidateEpoch(8);

        jni.OnRoomInit("""{"roomUserId":"u1","currentUserId":"u1"}""");
        Assert.Equal(("u1:u1", 8), (Chat.ActiveSessionKey, Chat.CurrentEpoch));

        // The viewer is now v2, so the 8 reached by u1:u1 does not carry over.
        jni.OnRoomInit("""{"roomUserId":"u1","currentUserId":"v2","mode":"visit"}""");
        Assert.Equal(("u1:v2", 0), (Chat.ActiveSessionKey, Chat.CurrentEpoch));
    }

    [Theory]
    [InlineData("u1", "c1", 9)]
    [InlineData("u1", null, 0)] // the viewer falls back to the owner: another pair
    [InlineData("u2", "c1", 0)]
    public void The_room_init_epoch_is_the_active_sessions_only_for_the_same_room_and_viewer(string room, string? current, int epoch)
    {
        Chat.InitializeSession("u1", "c1", 9);

        var data = new JNIToAndroidManager.RoomInitData { roomUserId = room, currentUserId = current };

        Assert.Equal(epoch, JNIToAndroidManager.ResolveRoomInitEpoch(data));
        // Null data gives 0 even while a session at 9 is active.
        Assert.Equal(0, JNIToAndroidManager.ResolveRoomInitEpoch(null));
    }

    [Fact]
    public void Without_an_active_session_the_room_init_epoch_is_0()
    {
        Chat.InitializeSession("u1", "c1", 9);
        // The ids asked for below are those of the session just cleared, so only the lack of an
        // active session can make the result 0.
        Chat.ClearActiveSession();

        Assert.Equal(0, JNIToAndroidManager.ResolveRoomInitEpoch(new JNIToAndroidManager.RoomInitData { roomUserId = "u1", currentUserId = "c1" }));
    }
}
