namespace PetRoom.View.Tests.Chat;

// The role table without a world (the queue's own tests run it with the viewer it was given).
public sealed class SpeakerRolesTests
{
    [Theory]
    [InlineData("pet_u1", "guest", "u9", "u8", "u1", true)]
    [InlineData("x", " Owner ", "u1", "u8", "u1", true)]
    [InlineData("x", "visitor", "u9", null, "u1", true)]
    [InlineData("u9", "", "u9", "u8", "u1", false)]
    // With no viewer known nothing matches an id, so only the roles that need none name the own pet.
    [InlineData("u1", "owner", "u1", "u8", null, false)]
    [InlineData("u1", "self_pet", "u1", "u8", null, true)]
    [InlineData("u1", "visitor_pet", "u1", "", "", true)]
    public void The_role_and_ids_decide_whether_the_viewers_own_pet_speaks(string speakerId, string role, string roomUserId, string? visitorUserId, string? viewer, bool own)
        => Assert.Equal(own, SpeakerRoles.IsOwnPetSpeaker(speakerId, role, roomUserId, visitorUserId, viewer));
}
