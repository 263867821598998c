/*
 * Pins the conventions of the rotation helpers: axis directions, signs, Euler order, angle ranges
 * and the shortest way round. Most tests turn a known axis and compare the resulting vector, or
 * compare two quaternions by the angle between them. Angles are in degrees.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Core;

public class RotationTests
{
    /// <summary>
    /// Compares by distance, because rotated unit vectors carry small float errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw right turns forward onto +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitch down looks at the floor
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]    // roll leaves forward alone
    public void Euler_angles_turn_forward_as_in_a_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
        => Near(new Vector3(fx, fy, fz), QuaternionX.Euler(x, y, z).Rotate(VectorX.Forward));

    [Fact]
    public void Roll_turns_right_onto_up()
        => Near(VectorX.Up, QuaternionX.Euler(0, 0, 90).Rotate(VectorX.Right));

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var composed = QuaternionX.Euler(30, 40, 50);
        // In a quaternion product the right factor acts first, so this rolls by 50, then pitches
        // by 30, then yaws by 40.
        var manual = QuaternionX.AngleAxis(40, VectorX.Up) * QuaternionX.AngleAxis(30, VectorX.Right) * QuaternionX.AngleAxis(50, VectorX.Forward);
        Assert.True(QuaternionX.Angle(composed, manual) < 0.01f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(300f, 359f, 1f)]
    [InlineData(80f, 120f, 200f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_round_trips_into_the_0_360_range(float x, float y, float z)
    {
        // The pitches used stay within 90 degrees of level (300 counts as -60). Beyond that the
        // same rotation reads back as a different set of three angles.
        var e = QuaternionX.ToEuler(QuaternionX.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 0.02f);
        // The upper bound shuts out 360 itself, so a full turn has to read as 0.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void Negative_angles_read_back_wrapped()
        => Near(new Vector3(0, 270, 0), QuaternionX.ToEuler(QuaternionX.Euler(0, -90, 0)), 0.02f);

    [Fact]
    public void Gimbal_lock_keeps_the_same_rotation()
    {
        // At pitch 90, yaw and roll turn about the same vertical line: (90, 30, 20) is the same
        // rotation as (90, 10, 0). The angles may therefore read back differently, and only the
        // rotations are compared.
        var q = QuaternionX.Euler(90, 30, 20);
        var back = QuaternionX.Euler(QuaternionX.ToEuler(q));
        Assert.True(QuaternionX.Angle(q, back) < 0.05f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, -1f, 1f)]
    [InlineData(0f, -1f, 0f)] // straight down, parallel to up
    public void Look_rotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = QuaternionX.LookRotation(dir);
        Near(dir, q.Rotate(VectorX.Forward));
        // Skipped for straight down, where the rotated up axis lies level and has no upper side.
        // For (1, -1, 1) the normalized Y is about -0.58, so the check runs.
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(q.Rotate(VectorX.Up).Y > 0f, "up stays on the upper side");
    }

    [Fact]
    public void Look_rotation_along_plus_x_is_yaw_90()
        => Assert.True(QuaternionX.Angle(QuaternionX.Euler(0, 90, 0), QuaternionX.LookRotation(VectorX.Right)) < 0.01f);

    [Fact]
    public void Angle_and_slerp_agree()
    {
        var a = QuaternionX.Euler(0, 10, 0);
        var b = QuaternionX.Euler(0, 100, 0);
        Assert.Equal(90f, QuaternionX.Angle(a, b), 2);
        // Halfway between yaw 10 and yaw 100 is 55.
        Assert.Equal(55f, QuaternionX.ToEuler(QuaternionX.Slerp(a, b, 0.5f)).Y, 2);
        // Compared exactly: a rotation's angle to itself must not leave a small rounding
        // remainder.
        Assert.Equal(0f, QuaternionX.Angle(a, a));
        Assert.Equal(30f, QuaternionX.Angle(a, QuaternionX.RotateTowards(a, b, 30f)), 2);
    }

    /// <summary>
    /// From 350 to 10 goes forward 20 through zero instead of back 340. A half turn reads as +180,
    /// not -180, and whole turns drop out, so 720 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 90f, 90f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected)
        => Assert.Equal(expected, MathX.DeltaAngle(from, to), 3);

    [Fact]
    public void Signed_angle_is_positive_clockwise_seen_from_above()
        => Assert.Equal(90f, VectorX.SignedAngle(VectorX.Forward, VectorX.Right, VectorX.Up), 3);
}
