/*
 * Covers two static rules of a pet's own wandering: ShouldWander combines the movement block, the
 * tag and three user ids, and NextAttemptDelay turns the interval into a pause. Everything comes
 * in as an argument, the jitter included, so no case needs a random source or a clock.
 */
namespace PetRoom.View.Tests.Player;

// When a pet wanders on its own, and the pause before its next attempt.
public sealed class WanderDecisionTests
{
    [Theory]
    [InlineData(false, RoomTags.GuestPlayer, "viewer", "owner", "owner", true)]
    [InlineData(true, RoomTags.GuestPlayer, "viewer", "owner", "owner", false)] // decoration holds the pets
    [InlineData(false, RoomTags.Player, "viewer", "owner", "owner", false)]
    [InlineData(false, "Untagged", "viewer", "owner", "owner", false)]
    [InlineData(false, RoomTags.GuestPlayer, "owner", "owner", "owner", false)] // the viewer's own room
    [InlineData(false, RoomTags.GuestPlayer, "", "owner", "owner", false)]
    [InlineData(false, RoomTags.GuestPlayer, "viewer", "", "", false)]
    [InlineData(false, RoomTags.GuestPlayer, "viewer", "owner", "viewer", false)] // the visitor's pet
    [InlineData(false, RoomTags.GuestPlayer, "viewer", "owner", null, false)]
    public void Only_the_visited_owners_pet_wanders_and_only_while_movement_is_free(bool blocked, string tag, string currentUserId, string roomUserId, string? petId, bool wanders)
    {
        // The first row is the one that passes: guest tag, a viewer other than the room's user,
        // and a pet id equal to the room's user.
        Assert.Equal(wanders, WanderDecision.ShouldWander(blocked, tag, currentUserId, roomUserId, petId));
    }

    [Theory]
    [InlineData(3f, true, -1f, 2f)]
    [InlineData(3f, true, 1f, 4f)]
    [InlineData(3f, false, 1f, 3f)] // no target: exactly the interval
    [InlineData(0.5f, true, -1f, 1f)]
    [InlineData(0.2f, false, 0f, 1f)]
    public void The_next_attempt_waits_the_interval_jittered_after_a_move_and_at_least_a_second(float interval, bool moved, float jitter, float delay)
    {
        // Jitter is added in seconds before the minimum applies: 0.5 − 1 = −0.5 becomes 1.
        Assert.Equal(delay, WanderDecision.NextAttemptDelay(interval, moved, jitter), 5);
    }
}
