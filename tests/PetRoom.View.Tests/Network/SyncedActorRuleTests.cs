namespace PetRoom.View.Tests.Network;

public sealed class SyncedActorRuleTests
{
    [Theory]
    [InlineData("friend", "viewer", "owner", true)]
    [InlineData("viewer", "viewer", "owner", false)] // the viewer's own pet
    [InlineData("owner", "viewer", "owner", false)] // the visited owner's pet
    [InlineData("owner", "owner", "owner", false)] // own room: the owner is the viewer
    [InlineData("friend", "owner", "owner", true)] // own room: a visitor's pet
    [InlineData("owner", "", "owner", true)] // viewer unknown: not a visit
    [InlineData("viewer", "viewer", "", false)]
    [InlineData("friend", "", "", true)]
    public void Only_other_users_pets_are_moved_and_never_the_visited_owners(string actor, string viewer, string room, bool moves)
        => Assert.Equal(moves, SyncedActorRule.MayMove(actor, viewer, room));
}
