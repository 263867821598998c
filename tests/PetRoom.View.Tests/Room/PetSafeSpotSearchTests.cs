using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

// The pet's safe-spot search and exit probe with the safety tests and navigation queries as plain functions.
public sealed class PetSafeSpotSearchTests
{
    // The room's pet: 0.38 m wide, 0.62 m tall; with the default 0.8 m margin the rings are 0.99 m apart.
    private static readonly Bounds Pet = new(new Vector3(0, 0.31f, 0), new Vector3(0.38f, 0.62f, 0.38f));

    [Fact]
    public void Rings_go_outward_and_within_a_ring_the_smaller_angle_wins()
    {
        var tested = new List<Vector3>();
        bool SafeFromRingTwoOnNegativeZ(Vector3 p)
        {
            tested.Add(p);
            return p.Z < -1.5f;
        }

        Assert.True(PetSafeSpotSearch.TryFindOnRings(Vector3.Zero, Pet, 0.8f, [], SafeFromRingTwoOnNegativeZ, out var spot, out var ring));

        Assert.Equal(2, ring);
        Assert.Equal(8 + 12, tested.Count); // all of ring 1, then ring 2 up to its first sample below z = -1.5 (247.5°)
        Assert.True(Vector3.Distance(new Vector3(1.98f * MathF.Cos(11 * MathF.PI / 8), 0, 1.98f * MathF.Sin(11 * MathF.PI / 8)), spot) < 1e-4f);
    }

    [Fact]
    public void Ring_candidates_are_kept_inside_each_ground_in_turn_and_nothing_safe_gives_false()
    {
        var grounds = new List<Bounds> { new(Vector3.Zero, new Vector3(2, 0.1f, 2)) };
        var tested = new List<Vector3>();

        Assert.False(PetSafeSpotSearch.TryFindOnRings(Vector3.Zero, Pet, 0.8f, grounds, p => { tested.Add(p); return false; }, out var spot, out var ring));

        Assert.Equal((Vector3.Zero, 0), (spot, ring));
        Assert.Equal(8 * 11 * 12 / 2, tested.Count); // ceiling(10 / 0.99) = 11 rings
        Assert.All(tested, p => Assert.InRange(MathF.Abs(p.X), 0f, 0.81f + 1e-4f));
    }

    [Fact]
    public void The_mesh_search_takes_the_nearest_centre_with_exits_else_the_nearest_clear_one_with_a_flag()
    {
        // Three triangles whose centres lie at x = 1, 4 and 7; one bad index is skipped.
        Vector3[] vertices = [new(0, 0, -1), new(0, 0, 1), new(3, 0, 0), new(3, 0, -1), new(3, 0, 1), new(6, 0, 0), new(6, 0, -1), new(6, 0, 1), new(9, 0, 0)];
        int[] indices = [6, 7, 8, 0, 1, 2, 3, 4, 5, 0, 1, 99];

        Assert.True(PetSafeSpotSearch.TryFindOnMesh(new Vector3(0, 0.5f, 0), vertices, indices, p => p.X > 1.5f, p => p.X > 4.5f, out var spot, out var limited));
        Assert.Equal((new Vector3(7, 0.5f, 0), false), (spot, limited));

        Assert.True(PetSafeSpotSearch.TryFindOnMesh(new Vector3(0, 0.5f, 0), vertices, indices, p => p.X > 1.5f, _ => false, out spot, out limited));
        Assert.Equal((new Vector3(4, 0.5f, 0), true), (spot, limited));

        Assert.False(PetSafeSpotSearch.TryFindOnMesh(Vector3.One, vertices, indices, _ => false, _ => true, out spot, out _));
        Assert.Equal(Vector3.One, spot);
        Assert.False(PetSafeSpotSearch.TryFindOnMesh(Vector3.One, [], [], _ => true, _ => true, out _, out _));
    }

    [Fact]
    public void The_clearance_box_stands_where_the_pet_would_and_is_widened_sideways_only()
    {
        var box = PetSafeSpotSearch.ClearanceBox(Pet, Vector3.Zero, new Vector3(2, 0, 1), 0.8f);

        Assert.Equal(new Vector3(2, 0.31f, 1), box.Center);
        Assert.Equal(new Vector3(0.19f + 0.8f, 0.31f, 0.19f + 0.8f), box.Extents);
    }

    [Theory]
    [InlineData(1.2f, 7)] // within 1.6 × 1.2 m + 0.25 m: every probe that finds the mesh is an exit
    [InlineData(2.0f, 3)] // the four diagonal paths are too long
    public void Exits_are_probes_that_reach_the_mesh_without_a_long_detour(float detour, int expected)
    {
        // Probes along +x never find the mesh; the diagonals' paths are `detour` times longer than the straight line.
        bool Sample(Vector3 p, float radius, out Vector3 onMesh)
        {
            onMesh = p;
            return p.X < 1f;
        }

        bool Path(Vector3 from, Vector3 to, out float length)
        {
            var straight = Vector3.Distance(from, to);
            length = MathF.Abs(to.X - from.X) > 0.1f && MathF.Abs(to.Z - from.Z) > 0.1f ? detour * straight : straight;
            return true;
        }

        var exits = PetExitProbe.CountExits(Vector3.Zero, 1.2f, 1.6f, Sample, Path);

        Assert.Equal(expected, exits);
    }

    [Fact]
    public void A_path_length_sums_its_legs()
    {
        Assert.Equal(0f, PetExitProbe.PathLength([]));
        Assert.Equal(0f, PetExitProbe.PathLength([Vector3.One]));
        Assert.Equal(7f, PetExitProbe.PathLength([Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 0, 4)]));
    }
}
