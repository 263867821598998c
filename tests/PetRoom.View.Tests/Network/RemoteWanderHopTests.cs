/*
 * Checks RemoteWanderHop, which picks a target from two unit values and is then moved towards it
 * by calls to Advance with elapsed seconds.
 */
using System.Numerics;

namespace PetRoom.View.Tests;

public sealed class RemoteWanderHopTests
{
    /// <summary>
    /// Each unit value is held to 0 to 1 and mapped to -3 to 3 m, so 0.25 gives (0.25 * 2 - 1) * 3
    /// = -1.5, and -2 and 7 give the two ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -3f, 3f)]
    [InlineData(1f, 0f, 3f, -3f)]
    [InlineData(0.5f, 0.25f, 0f, -1.5f)]
    [InlineData(-2f, 7f, -3f, 3f)]
    public void The_target_lies_up_to_3_m_away_on_each_floor_axis_at_the_same_height(float unitX, float unitZ, float dx, float dz)
    {
        var start = new Vector3(1f, 0.4f, -2f);
        var hop = new RemoteWanderHop(start, unitX, unitZ);
        Assert.Equal(start + new Vector3(dx, 0f, dz), hop.Target);
    }

    [Fact]
    public void A_hop_walks_at_2_m_per_s_and_stops_on_its_target()
    {
        // A hop of sqrt(13) m: after 1 s it is 2 m along.
        var hop = new RemoteWanderHop(Vector3.Zero, 1f, 5f / 6f);
        Assert.Equal(new Vector3(3f, 0f, 2f), hop.Target);

        var p = hop.Advance(1f);
        Assert.Equal(2f, p.Length(), 4);
        Assert.False(hop.Done);
        // 10 s would cover 20 m with only about 1.6 m left, so the hop must stop on the target and
        // not pass it.
        p = hop.Advance(10f);
        Assert.True(hop.Done);
        Assert.Equal(hop.Target, p);
    }

    [Fact]
    public void A_hop_of_no_length_is_done_at_once()
    {
        // 0.5 on both axes is an offset of zero, a path without a direction that must not turn the
        // position into NaN.
        var hop = new RemoteWanderHop(Vector3.One, 0.5f, 0.5f);
        Assert.Equal(Vector3.One, hop.Advance(0f));
        Assert.True(hop.Done);
    }
}
