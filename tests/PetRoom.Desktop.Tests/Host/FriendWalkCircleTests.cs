/*
 * Samples the walker's position and yaw at several times, and again 0.01 s later, to check that it
 * keeps to its circle, looks where it is going and moves at a steady pace.
 */
using System.Numerics;
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

public sealed class FriendWalkCircleTests
{
    [Theory]
    [InlineData(0d)]
    [InlineData(1.3d)]
    [InlineData(7.9d)]
    [InlineData(30d)]
    public void The_walker_stays_on_the_floor_circle_and_faces_along_its_path(double seconds)
    {
        var walk = new FriendWalkCircle(new Vector3(0.5f, 0f, -1f), 1.5f, 0.5f);

        var (p, yaw) = walk.At(seconds);
        var (next, _) = walk.At(seconds + 0.01d);

        Assert.Equal(1.5f, Vector3.Distance(p, walk.Centre), 4);
        Assert.Equal(0f, p.Y);
        Assert.InRange(yaw, 0f, 359.999f);
        var heading = QuaternionX.Euler(0f, yaw, 0f).Rotate(Vector3.UnitZ);
        // In one step the walker turns about 0.005 / 1.5 = 0.0033 radians, so the chord to the
        // next point is almost the heading and the dot product stays above 0.9999.
        Assert.True(Vector3.Dot(heading, Vector3.Normalize(next - p)) > 0.9999f, $"yaw {yaw} at {p}, next {next}");
        // 0.5 units per second for 0.01 s.
        Assert.Equal(0.005f, Vector3.Distance(p, next), 4);
    }
}
