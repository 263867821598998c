/*
 * Checks how ActorPlacementTracker decides whether pets have moved enough to matter. Each Check
 * compares the given pets with the placements of the previous Check, then keeps the new ones, so
 * every test first makes a call that sets the baseline and asserts on later calls. The last tests
 * cover AngleBetween, the static angle measure, on its own.
 */
using System.Numerics;
using PetRoom.Engine;
using static PetRoom.View.PlayerPositionSync;

namespace PetRoom.View.Tests.Network;

// Change detection between consecutive checks, without a world.
public sealed class ActorPlacementTrackerTests
{
    private const float Metres = 0.05f;
    private const float Degrees = 3f;

    private readonly ActorPlacementTracker _tracker = new();

    private static ActorPosition Pet(int id, Vector3 position, float yaw = 0f)
        => new(id, "pet-" + id, "Pet" + id, id == 1, position, QuaternionX.Euler(0f, yaw, 0f));

    [Fact]
    public void The_first_check_finds_every_pet_new_and_an_unchanged_second_check_finds_nothing()
    {
        // An unknown pet counts as a change whatever its position, so even the one at the origin
        // is reported.
        ActorPosition[] pets = [Pet(1, Vector3.Zero), Pet(2, Vector3.One)];

        Assert.True(_tracker.Check(pets, Metres, Degrees));
        Assert.Equal(2, _tracker.KnownCount);
        Assert.False(_tracker.Check(pets, Metres, Degrees));
    }

    /// <summary>
    /// Either threshold is enough by itself: 0.2 m without a turn is a change, while 0.049 m
    /// together with 2.9 degrees is not, as the two are not added up.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, true)]
    [InlineData(0f, 5f, true)]
    [InlineData(0.05f, 0f, true)] // the thresholds themselves count
    [InlineData(0f, 3.01f, true)]
    [InlineData(0.049f, 2.9f, false)]
    [InlineData(0f, -5f, true)] // a turn either way
    public void A_move_or_turn_of_at_least_a_threshold_since_the_previous_check_is_a_change(float metres, float yaw, bool changed)
    {
        var start = new Vector3(0f, 0f, 2f);
        _tracker.Check([Pet(1, Vector3.Zero), Pet(2, start)], Metres, Degrees);

        Assert.Equal(changed, _tracker.Check([Pet(1, Vector3.Zero), Pet(2, start + new Vector3(metres, 0f, 0f), yaw)], Metres, Degrees));
    }

    [Fact]
    public void Drift_below_both_thresholds_per_check_is_never_a_change_however_far_it_goes()
    {
        _tracker.Check([Pet(2, Vector3.Zero)], Metres, Degrees);

        // Each step of 0.04 m and 2.5 degrees is under its threshold, and the baseline moves along
        // even when no change is reported. After 500 checks the pet is 20 m away and still
        // unreported.
        for (var i = 1; i <= 500; i++)
            Assert.False(_tracker.Check([Pet(2, new Vector3(0.04f * i, 0f, 0f), 2.5f * i)], Metres, Degrees));
    }

    [Fact]
    public void A_pet_that_left_is_forgotten_without_a_change_and_counts_as_new_when_it_comes_back()
    {
        _tracker.Check([Pet(1, Vector3.Zero), Pet(2, Vector3.One)], Metres, Degrees);

        // Leaving drops the stored placement, so the pet is new on return although it stands
        // exactly where it was.
        Assert.False(_tracker.Check([Pet(1, Vector3.Zero)], Metres, Degrees));
        Assert.False(_tracker.Knows(2));
        Assert.True(_tracker.Check([Pet(1, Vector3.Zero), Pet(2, Vector3.One)], Metres, Degrees));
    }

    [Fact]
    public void With_no_pet_every_known_one_is_forgotten_and_nothing_changed()
    {
        _tracker.Check([Pet(1, Vector3.Zero)], Metres, Degrees);

        Assert.False(_tracker.Check([], Metres, Degrees));
        Assert.Equal(0, _tracker.KnownCount);
    }

    /// <summary>
    /// The expected angle stays within 0 to 180 degrees: a yaw of 270 is 360 - 270 = 90 the other
    /// way.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 5f)]
    [InlineData(179f, 179f)]
    [InlineData(270f, 90f)] // the shorter way round
    [InlineData(0.01f, 0f)] // within the dot-product tolerance
    public void The_angle_between_two_rotations_is_the_shorter_turn(float yaw, float expected)
        => Assert.Equal(expected, ActorPlacementTracker.AngleBetween(Quaternion.Identity, QuaternionX.Euler(0f, yaw, 0f)), 0.01f);

    /// <summary>
    /// A quaternion and its negation are the same rotation, but their dot product is -1. Without
    /// ignoring that sign the angle would come out as 360 degrees instead of 0.
    /// </summary>
    [Fact]
    public void The_angle_ignores_the_sign_of_an_equal_rotation()
        => Assert.Equal(0f, ActorPlacementTracker.AngleBetween(Quaternion.Identity, new Quaternion(0f, 0f, 0f, -1f)));
}
