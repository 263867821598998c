/*
 * Drives WanderTargetSearch.TryFind without a navigation mesh. Draws supplies the random offsets
 * in a fixed order, and Room answers the mesh, edge, path and collider queries through delegates
 * that a case can swap. A draw is scaled by the move radius, added to the pet's position and
 * tested, and a failure leads to the next draw, up to six. Good passes in an unchanged Room, so a
 * case fails only through what it changes. Room also records its sample and collider queries for
 * the cases that inspect them.
 */
using System.Numerics;

namespace PetRoom.View.Tests.Player;

// The wander target search over scripted draws and a scripted room, outside any world.
public sealed class WanderTargetSearchTests
{
    private const float Radius = 0.2f;
    private const float MoveRadius = 5f;

    // A draw of (0.6, 0) lands 3 m along +x: a spot every test passes in the open room below.
    private static readonly Vector2 Good = new(0.6f, 0f);
    private static readonly Vector3 GoodPoint = new(3f, 0f, 0f);

    /// <summary>An open floor: every point is on the mesh, no edge near, straight paths, nothing in the way.</summary>
    public sealed class Room : IWanderQueries
    {
        /// <summary>
        /// A null from Sample, Edge or Path means that the query found nothing. The default path
        /// starts at the origin wherever the pet stands, which matters only for its length.
        /// </summary>
        public Func<Vector3, Vector3?> Sample = p => p;
        public Func<Vector3, float?> Edge = _ => null;
        public Func<Vector3, Vector3[]?> Path = t => [Vector3.Zero, t];
        public Func<Vector3, float, bool> Blocked = (_, _) => false;
        public List<(Vector3 Center, float Radius)> BlockQueries { get; } = [];
        public List<Vector3> Samples { get; } = [];

        public bool TrySample(Vector3 around, float maxDistance, out Vector3 point)
        {
            // Runs on every sample, so each search that gets this far also checks the 0.75 m
            // reach.
            Assert.Equal(0.75f, maxDistance);
            Samples.Add(around);
            var hit = Sample(around);
            point = hit ?? default;
            return hit is not null;
        }

        public bool TryGetEdgeDistance(Vector3 point, out float distance)
        {
            var edge = Edge(point);
            distance = edge ?? 0f;
            return edge is not null;
        }

        public bool TryGetCompletePath(Vector3 target, out ReadOnlySpan<Vector3> corners)
        {
            var path = Path(target);
            // A null array converts to an empty span, so only the return value tells a missing
            // path from an empty one.
            corners = path;
            return path is not null;
        }

        public bool IsBlocked(Vector3 center, float radius)
        {
            BlockQueries.Add((center, radius));
            return Blocked(center, radius);
        }
    }

    // The draws in turn, over again once they run out.
    private static Func<Vector2> Draws(params Vector2[] draws)
    {
        // The counter belongs to the returned delegate, so each call of Draws starts again at its
        // first entry. Draws(Good) repeats one spot for all six tries, so a rejected Good means no
        // target at all.
        var next = 0;
        return () => draws[next++ % draws.Length];
    }

    private static bool Find(Room room, out Vector3 target, Vector2 first, float radius = Radius, params Vector3[] pets)
        => WanderTargetSearch.TryFind(room, Vector3.Zero, radius, MoveRadius, pets, Draws(first, Good), out target);

    /// <summary>
    /// A draw of −0.6 lands at x = −3, and the altered rooms spoil only x below 0, so the second
    /// draw at +3 passes. The short distances stay just under 0.45 m: 0.08 × 5 = 0.4, a sampled
    /// point 0.44 away, and legs of 0.2 + 0.24 = 0.44.
    /// </summary>
    public static TheoryData<string, Vector2, Room> Rejections() => new()
    {
        { "offset under 0.45 m", new Vector2(0.08f, 0f), new Room() },
        { "off the mesh", new Vector2(-0.6f, 0f), new Room { Sample = p => p.X < 0 ? null : p } },
        { "sampled point under 0.45 m from the pet", new Vector2(-0.6f, 0f), new Room { Sample = p => p.X < 0 ? new Vector3(-0.44f, 0f, 0f) : p } },
        { "incomplete path", new Vector2(-0.6f, 0f), new Room { Path = t => t.X < 0 ? null : [Vector3.Zero, t] } },
        { "path under 0.45 m", new Vector2(-0.6f, 0f), new Room { Path = t => t.X < 0 ? [Vector3.Zero, new(0.2f, 0f, 0f), new(0.2f, 0f, 0.24f)] : [Vector3.Zero, t] } },
        { "a blocking collider", new Vector2(-0.6f, 0f), new Room { Blocked = (c, _) => c.X < 0 } },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void A_draw_failing_one_test_is_skipped_for_the_next(string why, Vector2 first, Room room)
    {
        Assert.True(Find(room, out var target, first), why);
        // Reaching GoodPoint shows that the first draw was passed over and the second one used.
        Assert.Equal(GoodPoint, target);
    }

    [Fact]
    public void Draws_are_scaled_by_the_move_radius_and_sampled_at_the_pets_height()
    {
        var room = new Room();
        Assert.True(WanderTargetSearch.TryFind(room, new Vector3(1f, 0.3f, 2f), Radius, MoveRadius, [], Draws(new Vector2(0.2f, -0.4f)), out var target));

        // (0.2, −0.4) × 5 = (1, −2), added to x = 1 and z = 2: the draw's second part goes to z,
        // and the height of 0.3 is kept.
        Assert.Equal(new Vector3(2f, 0.3f, 0f), room.Samples.Single());
        Assert.Equal(new Vector3(2f, 0.3f, 0f), target);
    }

    [Theory]
    [InlineData(0.2f, 0.79f, false)]
    [InlineData(0.2f, 0.81f, true)]
    [InlineData(0.5f, 1.09f, false)]
    [InlineData(0.5f, 1.11f, true)]
    public void Targets_keep_the_agent_radius_and_0_6_m_flat_from_every_other_pet(float radius, float gap, bool kept)
    {
        // The other pet stands 2 m higher: only the flat distance counts.
        var other = GoodPoint + new Vector3(0f, 2f, gap);

        // The limit is radius + 0.6, so 0.8 for 0.2 and 1.1 for 0.5. The first pet is 6 m from the
        // target, so the search has to look past it to the second.
        Assert.Equal(kept, WanderTargetSearch.TryFind(new Room(), Vector3.Zero, radius, MoveRadius, [new Vector3(-3f, 0f, 0f), other], Draws(Good), out _));
    }

    [Theory]
    [InlineData(0.2f, 0.17f, false)] // max(0.18, 0.32 / 2)
    [InlineData(0.2f, 0.19f, true)]
    [InlineData(0.4f, 0.25f, false)] // max(0.18, 0.52 / 2)
    [InlineData(0.4f, 0.27f, true)]
    public void Targets_keep_away_from_the_mesh_edge_by_half_the_clearance_and_at_least_0_18_m(float radius, float edge, bool kept)
    {
        // Reports an edge at the same distance for every point, where the default reports none.
        // The 0.18 minimum decides for radius 0.2, since half of 0.32 is only 0.16; for 0.4 the
        // half, 0.26, is larger.
        var room = new Room { Edge = _ => edge };

        Assert.Equal(kept, WanderTargetSearch.TryFind(room, Vector3.Zero, radius, MoveRadius, [], Draws(Good), out _));
    }

    [Theory]
    [InlineData(0.2f, 0.32f)]
    [InlineData(0.35f, 0.47f)]
    [InlineData(-0.5f, 0.12f)]
    public void Colliders_are_looked_for_in_a_sphere_of_the_agent_radius_plus_0_12_m_raised_0_12_m(float radius, float clearance)
    {
        var room = new Room();

        WanderTargetSearch.TryFind(room, Vector3.Zero, radius, MoveRadius, [], Draws(Good), out _);

        // Single holds because the first draw is accepted and asked about once. A negative radius
        // counts as 0, which leaves a clearance of 0.12.
        var (center, r) = room.BlockQueries.Single();
        Assert.Equal(GoodPoint + new Vector3(0f, 0.12f, 0f), center);
        Assert.Equal(clearance, r, 5);
    }

    [Fact]
    public void Six_failed_draws_give_no_target_and_no_seventh_draw()
    {
        var drawn = 0;
        Vector2 Draw()
        {
            drawn++;
            return Good;
        }

        Assert.False(WanderTargetSearch.TryFind(new Room { Blocked = (_, _) => true }, Vector3.One, Radius, MoveRadius, [], Draw, out var target));

        Assert.Equal(6, drawn);
        // On failure the target is the pet's own position, not the rejected point (4, 1, 1).
        Assert.Equal(Vector3.One, target);
    }

    [Fact]
    public void Path_length_is_the_sum_of_its_legs()
    {
        // Fewer than two corners make no leg, hence 0. In the last case the legs give 3 + 4 = 7,
        // where the straight line between the ends would be 5.
        Assert.Equal(0f, WanderTargetSearch.PathLength([]));
        Assert.Equal(0f, WanderTargetSearch.PathLength([Vector3.One]));
        Assert.Equal(7f, WanderTargetSearch.PathLength([Vector3.Zero, new(3f, 0f, 0f), new(3f, 0f, 4f)]), 5);
    }
}
