using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Seat recognition by name, the seat point inside a piece, and its height.
public sealed class FurnitureSeatRulesTests
{
    // Local bounds: 2 m wide, 1 m high, 0.8 m deep, standing on y = 0.
    private static readonly Bounds Local = new(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 0.8f));

    [Theory]
    [InlineData("Living/Sofa", true, false)]
    [InlineData("OfficeCHAIR_2", true, true)]
    [InlineData("xiao_yizi", true, true)]
    [InlineData("木椅子", true, true)]
    [InlineData("布艺沙发", true, false)]
    [InlineData("RoundTable", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void Seats_are_recognised_by_keyword_and_chairs_among_them(string? name, bool seat, bool chair)
    {
        Assert.Equal(seat, SeatKeywords.IsThinkSeat(name));
        Assert.Equal(chair, SeatKeywords.IsChair(name));
    }

    [Fact]
    public void A_chair_faces_its_right_and_a_sofa_its_forward()
    {
        var right = new Vector3(0f, 0f, -1f);
        var forward = new Vector3(1f, 0f, 0f);
        Assert.Equal(right, SeatFront.SeatFacing(right, forward, isChair: true));
        Assert.Equal(forward, SeatFront.SeatFacing(right, forward, isChair: false));
        Assert.Equal(VectorX.Forward, SeatFront.SeatFacing(right, VectorX.Up, isChair: false));
    }

    [Fact]
    public void The_seat_point_is_at_the_height_ratio_a_little_toward_the_front()
    {
        var p = FurnitureSeatPoint.Local(Local, VectorX.Forward, 0.32f, 0.15f, 0.1f);

        Assert.Equal(0f, p.X, 5);
        Assert.Equal(0.32f, p.Y, 5);
        Assert.Equal(0.08f, p.Z, 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0.4f - 0.12f)] // 15 % of the 0.8 m depth kept from the front edge
    [InlineData(0f, -1f, -0.4f + 0.12f)]
    [InlineData(1f, 0f, 1f - 0.3f)] // 15 % of the 2 m width kept from the side edge
    public void A_seat_point_never_comes_nearer_an_edge_than_the_inset(float fx, float fz, float expected)
    {
        var p = FurnitureSeatPoint.Local(Local, new Vector3(fx, 0f, fz), 0.32f, 0.15f, 5f);

        Assert.Equal(expected, fx != 0f ? p.X : p.Z, 4);
    }

    [Fact]
    public void A_large_inset_stops_at_the_centre_and_a_vertical_facing_gives_the_centre()
    {
        var inset = FurnitureSeatPoint.Local(Local, VectorX.Forward, 0.32f, 0.9f, 5f);
        var vertical = FurnitureSeatPoint.Local(Local, VectorX.Up, 2f, 0.15f, 0.1f);

        Assert.Equal(0f, inset.Z, 5);
        Assert.Equal(new Vector3(0f, 1f, 0f), vertical);
    }

    [Theory]
    [InlineData(0.32f, null, 0.32f)]
    [InlineData(0.32f, 0.25f, 0.25f)] // the cushion lies lower than the estimate
    [InlineData(0.32f, 0.6f, 0.32f)] // a backrest hit above the estimate is ignored
    public void The_seat_height_takes_a_lower_surface_hit(float fallback, float? hit, float expected)
        => Assert.Equal(expected, FurnitureSeatPoint.ResolveY(fallback, hit));
}
