using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Chat;

// Which pet speaks an utterance: the role table, then the pets actually found in the scene.
public sealed class PlaybackSpeakerTests
{
    [Theory]
    // The speaker id names the viewer (or contains it): the owner pet, whatever the role says.
    [InlineData("u1", "visitor_pet", "u9", "u8", true)]
    [InlineData("pet_u1", "guest", "u9", "u8", true)]
    // The own pet, always; the role is trimmed and lower-cased.
    [InlineData("x", "my_pet", "u9", "u8", true)]
    [InlineData("x", " Self_Pet ", "u9", "u8", true)]
    // The room owner's pet is the viewer's when the viewer owns the room.
    [InlineData("x", "owner", "u1", "u8", true)]
    [InlineData("x", "owner_pet", "u9", "u8", false)]
    [InlineData("x", "ROOM_OWNER_PET", "u1", "u8", true)]
    // The visitor's pet is the viewer's when the viewer visits, or when no visitor is named.
    [InlineData("x", "visitor", "u9", "u1", true)]
    [InlineData("x", "visitor_pet", "u9", "", true)]
    [InlineData("x", "visitor", "u1", "u8", false)]
    // Any other role: decided by whose id the speaker id is.
    [InlineData("u9", "", "u9", "u8", false)]
    [InlineData("u8", "assistant", "u9", "u8", false)]
    [InlineData("x", "", "u9", "u8", false)]
    public void The_role_table_decides_whether_the_viewers_own_pet_speaks(string speakerId, string role, string roomUserId, string visitorUserId, bool own)
    {
        using var room = new RoomWorld(loadRoom: false);
        var queue = new GameObject(nameof(PlaybackQueue)).AddComponent<PlaybackQueue>();
        queue.SetCurrentUserId("u1");

        Assert.Equal(own, queue.IsMyPetSpeaker(speakerId, role, roomUserId, visitorUserId));
    }

    [Fact]
    public void Without_a_viewer_only_the_own_pet_roles_and_an_empty_visitor_name_the_owner_pet()
    {
        using var room = new RoomWorld(loadRoom: false);
        var queue = new GameObject(nameof(PlaybackQueue)).AddComponent<PlaybackQueue>();
        using var cap = Log.Capture();
        queue.SetCurrentUserId("");

        Assert.Equal(["[RoomAI][Playback] SetCurrentUserId ignored empty userId"], cap.Of(LogLevel.Warning));
        Assert.Null(queue.GetCurrentUserId());
        Assert.True(queue.IsMyPetSpeaker("x", "my_pet", "u1", "u2"));
        Assert.True(queue.IsMyPetSpeaker("x", "visitor", "u1", ""));
        Assert.False(queue.IsMyPetSpeaker("", "owner", "", "u2"));
    }

    [Fact]
    public void Owner_utterances_go_to_the_owner_pet_and_others_to_the_first_guest_pet()
    {
        using var s = new PlaybackScene();
        var first = s.AddGuest("GuestA");
        s.AddGuest("GuestB");

        Assert.Same(s.OwnerMouth, s.Queue.FindMouthForSpeaker("x", "owner", "u1", "u2"));
        Assert.Same(first, s.Queue.FindMouthForSpeaker("x", "owner", "u9", "u2"));
        Assert.Same(first, s.Queue.FindMouthForSpeaker("u9", "", "u9", "u2"));
        Assert.Null(s.Queue.FindMouthForSpeaker("", "", "u1", "u2"));
    }

    [Fact]
    public void A_target_pet_without_a_mouth_gives_none_with_a_warning_and_no_other_pet()
    {
        using var s = new PlaybackScene();
        var bare = new GameObject("BareGuest") { Tag = RoomTags.GuestPlayer };
        using var cap = Log.Capture();

        Assert.Null(s.Queue.FindMouthForSpeaker("u9", "guest", "u9", "u2"));
        Assert.Equal(["[RoomAI][Playback] target has no MouthAnimation target=" + bare.Name + ", speakerId=u9, role=guest"], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void With_no_pet_to_speak_any_mouth_in_the_scene_speaks_with_a_warning()
    {
        using var s = new PlaybackScene();
        var stray = new GameObject("Stray").AddComponent<MouthAnimation>();
        EngineObject.Destroy(s.OwnerPet);
        s.Room.Step();
        using var cap = Log.Capture();

        Assert.Same(stray, s.Queue.FindMouthForSpeaker("x", "owner", "u1", "u2"));
        Assert.Equal(["[RoomAI][Playback] fallback mouth speakerId=x, role=owner"], cap.Of(LogLevel.Warning));
    }
}
