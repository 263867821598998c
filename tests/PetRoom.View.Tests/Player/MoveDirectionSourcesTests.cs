/*
 * Feeds hand-made agent samples to the direction sources and checks which source answers. A test
 * starts from one neutral sample and changes only the fields that matter, so the winner can be
 * told by its vector: east, north or a distinct length. The sources keep state between calls (the
 * cached first leg, the stable direction and the start of a facing recovery), so the order of
 * calls inside a test matters.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Which way a walking pet faces, from the agent's report alone: path corners, velocities, steering target, the
// stable direction and the cached first leg, in their order of trust.
public sealed class MoveDirectionSourcesTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so nothing remembered here
    /// leaks from one case to the next.
    /// </summary>
    private readonly MoveDirectionSources _sources = new();

    private static readonly Vector3 East = new(1f, 0f, 0f);
    private static readonly Vector3 North = new(0f, 0f, 1f);

    /// <summary>
    /// The status set here belongs to the path object. A sample carries its own PathStatus, and
    /// that is the one the tests change to make a path unusable.
    /// </summary>
    private static NavMeshPath Path(params Vector3[] corners)
    {
        var path = new NavMeshPath();
        path.CornerList.AddRange(corners);
        path.Status = NavMeshPathStatus.PathComplete;
        return path;
    }

    /// <summary>A pet at the origin on a complete path 5 m long that leads north, standing still.</summary>
    private static MoveDirectionSources.AgentSample Walking(NavMeshPath? path = null) => new(
        Position: Vector3.Zero,
        PathPending: false,
        HasPath: true,
        PathStatus: NavMeshPathStatus.PathComplete,
        RemainingDistance: 5f,
        StoppingDistance: 0.27f,
        DesiredVelocity: Vector3.Zero,
        Velocity: Vector3.Zero,
        SteeringTarget: Vector3.Zero,
        Path: path ?? Path(Vector3.Zero, North * 5f),
        LeadDistance: 0.18f,
        VelocityThreshold: 0.08f,
        Now: 10f);

    /// <summary>
    /// The margin is the larger of the lead distance and 0.12, and a corner must lie strictly
    /// beyond it. With a lead of 0.05 the corner at 0.11 is skipped and the one at 0.13 is taken.
    /// </summary>
    [Theory]
    // corners beyond the start (x only), lead distance, expected x or NaN for none
    [InlineData(new[] { 0.1f, 0.19f, 2f }, 0.18f, 0.19f)]
    [InlineData(new[] { 0.18f, 2f }, 0.18f, 2f)] // at the margin is not beyond it
    [InlineData(new[] { 0.11f, 0.13f }, 0.05f, 0.13f)] // never nearer than 0.12
    [InlineData(new[] { 0.1f }, 0.18f, float.NaN)]
    [InlineData(new float[0], 0.18f, float.NaN)] // only the start corner
    public void A_path_leads_toward_its_first_corner_beyond_the_margin(float[] xs, float lead, float expectedX)
    {
        // The corners lie at heights 0.5 and 0.3 while the pet is at 0, so the expected y of 0
        // shows that height is dropped. The result keeps its length and is not normalised.
        var path = Path([new Vector3(0f, 0.5f, 0f), .. xs.Select(x => new Vector3(x, 0.3f, 0f))]);

        var found = _sources.TryGetPathDirection(path, Vector3.Zero, lead, out var direction);

        Assert.Equal(!float.IsNaN(expectedX), found);
        if (found) Assert.Equal(new Vector3(expectedX, 0f, 0f), direction);
    }

    [Fact]
    public void A_path_with_more_corners_than_the_buffer_still_gives_its_direction()
    {
        // The first 40 corners reach only 0.039 m, well inside the margin, so the sole useful
        // corner is the 41st. A search that stopped at the end of a full buffer would find
        // nothing.
        var corners = Enumerable.Range(0, 40).Select(i => new Vector3(i * 0.001f, 0f, 0f)).Append(new Vector3(3f, 0f, 0f)).ToArray();

        Assert.True(_sources.TryGetPathDirection(Path(corners), Vector3.Zero, 0.18f, out var direction));
        Assert.Equal(new Vector3(3f, 0f, 0f), direction);
    }

    [Fact]
    public void While_the_path_is_computed_the_cached_first_leg_stands_in_and_a_path_leading_nowhere_clears_it()
    {
        _sources.CacheInitialFacingDirection(Path(Vector3.Zero, East * 3f), Vector3.Zero, 0.18f);
        // The desired velocity points north, so an answer of east can only come from the cached
        // leg. That leg is stored at unit length: the 3 m corner comes back as East.
        var pending = Walking() with { PathPending = true, HasPath = false, DesiredVelocity = North };

        Assert.True(_sources.TryGetMovementDirection(pending, out var moving));
        Assert.True(_sources.TryGetFacingDirection(pending, out var facing));
        Assert.Equal(East, moving);
        Assert.Equal(East, facing);

        // A path with just its start corner has no first leg, so caching it drops the old one
        // instead of keeping a stale direction.
        _sources.CacheInitialFacingDirection(Path(Vector3.Zero), Vector3.Zero, 0.18f);
        Assert.False(_sources.HasCachedInitialFacing);
    }

    public static TheoryData<string, Vector3> MovementCases => new()
    {
        // what the agent reports → the movement direction
        { "desired", East * 0.5f },
        { "desired too slow, path", North * 5f },
        { "no path to follow, actual", new Vector3(0f, 0f, -0.3f) },
        { "near the destination", Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(MovementCases))]
    public void The_movement_direction_trusts_a_fast_desired_velocity_then_the_path_then_the_actual_velocity(string agentCase, Vector3 expected)
    {
        // The names must match those in MovementCases. An unknown name falls into the last arm,
        // which is the case near the destination.
        var sample = agentCase switch
        {
            "desired" => Walking() with { DesiredVelocity = new Vector3(0.5f, 0.2f, 0f), Velocity = North },
            "desired too slow, path" => Walking() with { DesiredVelocity = East * 0.07f, Velocity = -East },
            "no path to follow, actual" => Walking() with { PathStatus = NavMeshPathStatus.PathPartial, Velocity = new Vector3(0f, 0f, -0.3f) },
            _ => Walking() with { RemainingDistance = 0.44f, DesiredVelocity = East, Velocity = East },
        };

        var found = _sources.TryGetMovementDirection(sample, out var direction);

        // A zero vector in the case data means that no direction is found, and the out value must
        // then be zero too.
        Assert.Equal(expected != Vector3.Zero, found);
        Assert.Equal(expected, direction);
    }

    [Fact]
    public void A_trusted_direction_is_remembered_and_used_while_the_agent_still_has_a_path()
    {
        Assert.True(_sources.TryGetMovementDirection(Walking() with { DesiredVelocity = East * 2f }, out _));
        Assert.True(_sources.HasStableDirection);
        // A partial path and zero velocities leave the remembered direction as the only possible
        // answer. It was stored at unit length, so a velocity of 2 m/s east returns as East.
        var quiet = Walking() with { PathStatus = NavMeshPathStatus.PathPartial };

        Assert.True(_sources.TryGetMovementDirection(quiet, out var direction));
        Assert.Equal(East, direction);
        Assert.False(_sources.TryGetMovementDirection(quiet with { HasPath = false }, out _));

        _sources.ClearStableMoveDirection();
        Assert.False(_sources.TryGetMovementDirection(quiet, out _));
    }

    [Fact]
    public void The_steering_target_gives_the_facing_first_when_it_lies_far_enough()
    {
        var steering = Walking() with { SteeringTarget = new Vector3(-1f, 0f, 0f), DesiredVelocity = North };

        Assert.True(_sources.TryGetFacingDirection(steering, out var far));
        Assert.Equal(-East, far);

        Assert.True(_sources.TryGetFacingDirection(steering with { SteeringTarget = new Vector3(-0.16f, 0f, 0f) }, out var near));
        Assert.Equal(North, near); // 16 cm is not beyond the margin: the velocity decides
    }

    [Theory]
    [InlineData(0.1f, true)] // inside the window the path wins over a velocity pointing back
    [InlineData(0.3f, false)] // after it the velocity is trusted again
    public void Right_after_a_reset_the_path_wins_over_a_velocity_far_off_it(float later, bool pathWins)
    {
        _sources.BeginFacingRecovery(10f);
        // The velocity points straight against the path, which leads north. The steering target
        // lies on the pet itself and so gives nothing, which leaves path and velocity to compete.
        // The window closes somewhere between 0.1 and 0.3 s after the reset.
        var sample = Walking() with { Velocity = new Vector3(0f, 0f, -0.5f), Now = 10f + later };

        Assert.True(_sources.TryGetFacingDirection(sample, out var direction));

        Assert.Equal(pathWins ? North * 5f : new Vector3(0f, 0f, -0.5f), direction);
    }
}
