/*
 * Checks PlayerMove's route from a requested point to an arrival on the floor mesh.
 * TrySetDestination first needs the point to lie on the mesh and then a complete path to it;
 * failing either, it logs a warning and returns false. Arrival needs both closeness and low speed,
 * and then clears the path and the walk animation. MoveToDestination adds a warp to the start and
 * a callback on top of this.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Destinations on the room's floor mesh: the agent set-up, walking, arrival, refused targets and warp-and-walk.
public sealed class PlayerMoveDestinationTests : IDisposable
{
    private readonly PlayerMoveScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private PlayerMove Move => _scene.Move;

    private NavMeshAgent Agent => _scene.Agent;

    [Fact]
    public void The_agent_walks_at_the_template_speed_times_the_multiplier_and_never_turns_the_pet()
    {
        Assert.True(Agent.IsOnNavMesh);
        // 2.4 × 0.38 = 0.912 m/s.
        Assert.Equal(2.4f * 0.38f, Agent.Speed, 4);
        Assert.Equal(0.27f, Agent.StoppingDistance, 4);
        Assert.Equal((10f, 420f, 0.2f), (Agent.Acceleration, Agent.AngularSpeed, Agent.Radius));
        // The agent must leave rotation alone because PlayerMove turns the pet itself; two writers
        // would fight over the facing.
        Assert.False(Agent.UpdateRotation);
        Assert.True(Agent.AutoBraking && Agent.AutoRepath && Agent.AutoTraverseOffMeshLink);
        Assert.Equal(ObstacleAvoidanceType.HighQualityObstacleAvoidance, Agent.ObstacleAvoidanceType);
        Assert.Equal(40, Agent.AvoidancePriority);
    }

    [Fact]
    public void A_generated_guest_loses_its_owner_manager_and_gives_way_to_the_owner()
    {
        var guest = EngineObject.Instantiate(_scene.Room.World.Assets.Load<GameObject>("Pets/Pet")!, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        guest.Tag = RoomTags.GuestPlayer;
        // Gives the guest a manager so that there is one to remove.
        guest.AddComponent<MyPlayerManager>();

        guest.GetComponent<PlayerMove>()!.ConfigureGeneratedPlayer(isGuest: true);
        _scene.Room.Step();

        Assert.Null(guest.GetComponent<MyPlayerManager>());
        // A lower number is the more important agent in avoidance, so the guest at 60 steps aside
        // for the owner at 40.
        Assert.Equal(60, guest.GetComponent<NavMeshAgent>()!.AvoidancePriority);
        Assert.Same(_scene.Pet, MyPlayerManager.Instance!.MyPlayer);
    }

    [Fact]
    public void Arrival_waits_for_the_residual_speed_to_drop_then_clears_the_path_and_the_walk()
    {
        var target = _scene.Ahead(0f, 2f);
        Assert.True(Move.TrySetDestination(target));
        // Stops at the first frame within the stopping distance, where closeness is met but the
        // pet is still moving.
        _scene.Room.StepUntil(() => Agent.HasPath && Agent.RemainingDistance <= Agent.StoppingDistance, maxSeconds: 5);
        Assert.Equal(1, _scene.IsMove);
        var heading = Vector3.Normalize((target - _scene.Position).Flat());

        // Still drifting at or above 0.05 m/s: not arrived yet.
        foreach (var residual in new[] { 0.3f, 0.1f, 0.05f })
        {
            // Set on each pass since the agent brakes by itself. The last value, 0.05, shows that
            // the limit itself still counts as moving.
            Agent.Velocity = heading * residual;
            _scene.Room.Step();
            Assert.True(Agent.HasPath, $"path cleared at {residual} m/s");
            Assert.Equal(1, _scene.IsMove);
        }

        // The agent brakes to rest within a frame; the next update takes the arrival.
        _scene.Room.Step();
        Assert.True(Agent.Velocity.Length() < 0.05f);
        _scene.Room.Step();

        Assert.False(Agent.HasPath);
        Assert.Equal(0, _scene.IsMove);
        // Arrival also puts playback back to normal, so the idle animation does not run at the
        // walk's rate.
        Assert.Equal(1f, _scene.Animator.Speed);
        Assert.InRange(Vector3.Distance(_scene.Position.Flat(), target.Flat()), 0f, Agent.StoppingDistance + 0.02f);
        Assert.False(Move.IsMoving());
    }

    [Fact]
    public void A_walk_shows_the_walk_state_while_moving()
    {
        Assert.True(Move.TrySetDestination(_scene.Ahead(0f, 2.5f)));

        _scene.Room.Step(30);

        Assert.True(Move.IsMoving());
        Assert.Equal(1, _scene.IsMove);
        // The animator may still be blending into the walk after half a second, so a transition is
        // accepted too.
        Assert.True(_scene.Animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Move") || _scene.Animator.IsInTransition(0));
    }

    /// <summary>
    /// The first point is off to the side, the second 3 m above the floor: height counts as well as
    /// ground position.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, "[PlayerMove] Move target is not on NavMesh: (12.00, 0.00, 0.00)")]
    [InlineData(0f, 3f, "[PlayerMove] Move target is not on NavMesh: (0.00, 3.00, 0.00)")]
    public void A_target_off_the_mesh_is_refused_with_a_warning_and_the_current_walk_goes_on(float x, float y, string warning)
    {
        var walking = _scene.Ahead(0f, 2f);
        Assert.True(Move.TrySetDestination(walking));
        _scene.Room.Step(5);
        using var cap = Log.Capture();

        Assert.False(Move.TrySetDestination(new Vector3(x, y, 0f)));

        Assert.Contains(warning, cap.Of(LogLevel.Warning));
        // The refusal must come before anything is handed to the agent, or the old destination
        // would be lost.
        Assert.Equal(walking.X, Agent.Destination.X, 2);
        Assert.Equal(walking.Z, Agent.Destination.Z, 2);
    }

    [Fact]
    public void A_target_cut_off_from_the_pet_is_refused_as_an_incomplete_path()
    {
        // A wall of furniture across the room leaves the far side unreachable.
        var wall = new GameObject("Barrier", _scene.Room.World);
        wall.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var obstacle = wall.AddComponent<NavMeshObstacle>();
        obstacle.Carving = true;
        // Carves without waiting for the obstacle to count as stationary; UpdateNow then cuts the
        // mesh before the request is made.
        obstacle.CarveOnlyStationary = false;
        obstacle.Size = new Vector3(8f, 1f, 0.4f);
        _scene.Room.World.Navigation.UpdateNow();
        using var cap = Log.Capture();

        // The point itself is on the mesh, so it passes the first check and fails only on the
        // path.
        Assert.False(Move.TrySetDestination(new Vector3(0f, 0f, -2f)));

        Assert.Contains(cap.Of(LogLevel.Warning), m => m.StartsWith("[PlayerMove] Move target path is not complete: (0.00, 0.00, -2.00), status=PathPartial", StringComparison.Ordinal));
        Assert.False(Agent.HasPath || Agent.PathPending);
    }

    [Fact]
    public void MoveToDestination_to_an_unreachable_point_calls_back_at_once()
    {
        var calls = 0;

        // The start is valid and only the end is out of reach, so the pet is still warped. The
        // callback therefore means that the move is over, not that the pet arrived.
        Move.MoveToDestination(new Vector3(-1f, 0f, 1f), new Vector3(20f, 0f, 20f), () => calls++);

        Assert.Equal(1, calls);
        Assert.Equal(-1f, _scene.Position.X, 3);
        Assert.Equal(1f, _scene.Position.Z, 3);
    }

    [Fact]
    public void MoveToDestination_warps_to_the_start_and_calls_back_once_on_arrival()
    {
        var end = new Vector3(-1f, 0f, -1f);
        var calls = 0;
        Move.MoveToDestination(new Vector3(-1f, 0f, 1f), end, () => calls++);
        Assert.Equal(0, calls);
        Assert.Equal(1f, _scene.Position.Z, 3);

        _scene.Room.StepUntil(() => calls > 0, maxSeconds: 6);

        Assert.InRange(Vector3.Distance(_scene.Position.Flat(), end.Flat()), 0f, Agent.StoppingDistance + 0.01f);
        // Half a second at rest on the target would expose a callback that fires on every arrived
        // frame.
        _scene.Room.Step(30);
        Assert.Equal(1, calls);
    }
}
