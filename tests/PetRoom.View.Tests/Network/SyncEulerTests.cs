/*
 * Checks that SyncEuler converts between host degrees and rotations in a fixed axis order, and
 * that angles come back within 0 to 360. The round-trip test covers both directions together, the
 * probe test fixes the axis order on its own, and the last test covers the normalising of single
 * angles.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Network;

// The Euler convention the host shares with the scene: z, then x, then y, in degrees, reported in [0, 360).
public sealed class SyncEulerTests
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Z, actual.Z, 0.01f);
    }

    /// <summary>
    /// The x angles stay within 90 degrees of zero, where a rotation gives back the same three
    /// angles. A negative turn comes back with 360 added, and 765 loses two full turns to give 45.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 90f, 0f)]
    [InlineData(-10f, 30f, -20f, 350f, 30f, 340f)]
    [InlineData(0f, 720f + 45f, 0f, 0f, 45f, 0f)]
    [InlineData(20f, 200f, 40f, 20f, 200f, 40f)]
    public void Host_degrees_come_back_as_the_same_turns_each_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
        => Near(new Vector3(ex, ey, ez), SyncEuler.ToDegrees(SyncEuler.FromDegrees(x, y, z)));

    [Fact]
    public void The_angles_apply_about_z_then_x_then_y()
    {
        var rotation = SyncEuler.FromDegrees(30f, 60f, 20f);
        // No component is zero and all differ, so a wrong axis order moves the probe elsewhere.
        var probe = new Vector3(0.3f, -0.5f, 0.8f);

        // The innermost rotation is applied first: 20 about z, then 30 about x, then 60 about y.
        var stepwise = QuaternionX.AngleAxis(60f, Vector3.UnitY).Rotate(
            QuaternionX.AngleAxis(30f, Vector3.UnitX).Rotate(QuaternionX.AngleAxis(20f, Vector3.UnitZ).Rotate(probe)));

        Near(stepwise, rotation.Rotate(probe));
        // Yaw 90 turns the pet's forward (+z) onto +x.
        Near(Vector3.UnitX, SyncEuler.FromDegrees(0f, 90f, 0f).Rotate(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(-0f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(-0.00001f, 0f)] // would round to 360 in single precision
    [InlineData(725f, 5f)]
    public void Normalising_keeps_every_angle_in_0_to_360_without_a_negative_zero(float degrees, float expected)
    {
        var normalised = SyncEuler.Normalize(degrees);

        Assert.Equal(expected, normalised, 0.001f);
        // Needs its own check, because -0 and 0 compare as equal.
        Assert.False(float.IsNegative(normalised));
        // The tolerance above would let 360 pass for a result just below it, so the upper bound is
        // tested exactly.
        Assert.True(normalised < 360f);
    }
}
