using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Where the pet stands before sitting: in front of the seat, near the tapped end, at the sides only when the front is blocked.
public sealed class FurnitureApproachSpotSearchTests
{
    // A 2 m wide sofa at the origin, its seat facing +z.
    private static readonly Bounds WideSofa = new(new Vector3(0f, 0.4f, 0f), new Vector3(2f, 0.8f, 0.8f));

    /// <summary>A flat open floor; paths are straight lines from the pet; <paramref name="blocked"/> points have no floor.</summary>
    private sealed class OpenFloor(Vector3 pet, Func<Vector3, bool>? blocked = null) : IApproachTerrain
    {
        public bool TrySample(Vector3 point, float maxDistance, out Vector3 onFloor)
        {
            onFloor = point with { Y = 0f };
            return blocked is null || !blocked(onFloor);
        }

        public bool TryPathLength(Vector3 target, out float length)
        {
            length = Vector3.Distance(pet, target);
            return true;
        }
    }

    [Fact]
    public void Tapping_the_left_end_of_a_wide_sofa_gives_a_spot_in_front_of_that_end()
    {
        var floor = new OpenFloor(new Vector3(0f, 0f, 3f));
        var tapped = new Vector3(-0.9f, 0.5f, 0.3f);

        Assert.True(FurnitureApproachSpotSearch.TryFind(WideSofa, VectorX.Forward, 0.4f, tapped, floor, out var spot));

        Assert.True(spot.X < -0.5f, $"the spot {spot} is near the left end");
        Assert.True(spot.Z > 0.4f + 0.25f, $"the spot {spot} is in front, clear of the sofa");
    }

    [Fact]
    public void Without_a_tapped_point_the_spot_is_in_front_of_the_middle_on_the_first_ring()
    {
        var floor = new OpenFloor(new Vector3(0f, 0f, 3f));

        Assert.True(FurnitureApproachSpotSearch.TryFind(WideSofa, VectorX.Forward, 0.4f, null, floor, out var spot));

        Assert.Equal(0f, spot.X, 3);
        // Path length and clearance both grow with the ring: the first ring, 0.4 m beyond the half-depth, wins.
        Assert.Equal(0.8f, spot.Z, 3);
    }

    [Fact]
    public void A_blocked_front_gives_a_side_spot_that_is_still_in_front_of_the_seat()
    {
        // The pet stands behind the sofa's line: side spots behind the seat would be nearer, and must not count.
        var floor = new OpenFloor(new Vector3(3f, 0f, -1f), p => MathF.Abs(p.X) < 1.3f && p.Z > 0.4f);

        Assert.True(FurnitureApproachSpotSearch.TryFind(WideSofa, VectorX.Forward, 0.4f, null, floor, out var spot));

        Assert.True(spot.X > 1.3f, $"the spot {spot} is at the side nearest the pet");
        Assert.True(spot.Z >= 0f, $"the spot {spot} is in the seat's half-space");
    }

    [Fact]
    public void A_chair_is_approached_along_its_right()
    {
        var chair = new Bounds(new Vector3(0f, 0.4f, 0f), new Vector3(0.6f, 0.8f, 0.6f));
        var facing = SeatFront.SeatFacing(VectorX.Right, VectorX.Forward, isChair: true);

        Assert.True(FurnitureApproachSpotSearch.TryFind(chair, facing, 0.4f, null, new OpenFloor(new Vector3(3f, 0f, 0f)), out var spot));

        Assert.Equal(0.7f, spot.X, 3);
        Assert.Equal(0f, spot.Z, 3);
    }

    [Fact]
    public void With_no_floor_in_front_or_at_the_sides_there_is_no_spot()
    {
        var floor = new OpenFloor(Vector3.Zero, p => p.Z >= -0.01f);

        Assert.False(FurnitureApproachSpotSearch.TryFind(WideSofa, VectorX.Forward, 0.4f, null, floor, out _));
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 0f, true)] // exactly to the side
    [InlineData(0.5f, -0.01f, false)]
    [InlineData(0f, 0f, false)] // the centre itself
    public void The_seat_half_space_includes_its_sides_and_not_its_centre(float x, float z, bool inFront)
        => Assert.Equal(inFront, SeatFront.IsInFront(Vector3.Zero, VectorX.Forward, new Vector3(x, 0.3f, z)));
}
