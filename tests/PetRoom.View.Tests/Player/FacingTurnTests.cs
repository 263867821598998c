/*
 * Checks the two steps of turning the pet by hand. FlatForward reduces a direction to a unit
 * vector on the ground, and Step turns a rotation toward a direction by no more than the given
 * number of degrees. Both depend only on their arguments, so each case stands alone.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The hand-driven turn: flat facing, and at most the frame's share of the turn speed toward a direction.
public sealed class FacingTurnTests
{
    [Theory]
    [InlineData(0f, 0.5f, 2f, 0f, 0f, 1f)]
    [InlineData(3f, -1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)] // straight up: straight ahead
    [InlineData(0.0001f, -1f, 0f, 0f, 0f, 1f)]
    public void The_flat_forward_drops_height_and_falls_back_to_straight_ahead(float x, float y, float z, float ex, float ey, float ez)
        => Assert.Equal(new Vector3(ex, ey, ez), FacingTurn.FlatForward(new Vector3(x, y, z)));

    [Theory]
    [InlineData(170f, 7f, 7f)]
    [InlineData(5f, 7f, 5f)] // the last bit lands exactly
    [InlineData(-90f, 30f, 30f)]
    public void A_turn_step_covers_at_most_its_degrees_toward_the_direction(float targetYaw, float maxDegrees, float expectedTurn)
    {
        var start = QuaternionX.Euler(0f, 0f, 0f);
        // Doubled on purpose, so that Step has to cope with a direction that isn't of unit length.
        var direction = QuaternionX.Euler(0f, targetYaw, 0f).Rotate(VectorX.Forward) * 2f;

        var turned = FacingTurn.Step(start, direction, maxDegrees);

        Assert.Equal(expectedTurn, QuaternionX.Angle(start, turned), 2);
        // What is left must shrink by exactly the turn, which proves the way round: 170 - 7 leaves
        // 163, and -90 with 30 leaves 60.
        Assert.Equal(MathF.Abs(targetYaw) - expectedTurn, QuaternionX.Angle(turned, QuaternionX.LookRotation(Vector3.Normalize(direction))), 2);
        Assert.True(MathF.Abs(turned.Rotate(VectorX.Right).Y) < 1e-4f); // no roll
    }

    [Fact]
    public void An_aligned_pet_is_left_as_it_is()
    {
        var facing = QuaternionX.Euler(0f, 40f, 0f);

        // Compared exactly, not within a tolerance: an aligned rotation must come back unchanged,
        // without rounding drift.
        Assert.Equal(facing, FacingTurn.Step(facing, facing.Rotate(VectorX.Forward), 10f));
    }
}
