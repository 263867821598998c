/*
 * Checks how PlayerMove turns the agent's speed into animation. The animator's "IsMove" integer is
 * 0 for idle and 1 for walking, and other values belong to actions that locomotion must not
 * overwrite. A change between 0 and 1 needs the speed to stay past a threshold for the settle
 * time, and playback speed follows the agent's speed. The first tests feed speeds by hand through
 * StepAt, while the later ones walk a real path.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The walk animation: "IsMove" with hysteresis and settle time, actions left alone, speed-matched playback, skins.
public sealed class PlayerMoveAnimationTests : IDisposable
{
    private readonly PlayerMoveScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private PlayerMove Move => _scene.Move;

    private NavMeshAgent Agent => _scene.Agent;

    /// <summary>One frame in which the pet's locomotion reads <paramref name="speed"/> m/s (sideways, no path).</summary>
    private void StepAt(float speed)
    {
        // Set again before each frame, because an agent without a path brakes and would lose the
        // speed.
        Agent.Velocity = new Vector3(speed, 0f, 0f);
        _scene.Room.Step();
    }

    [Fact]
    public void Speed_wobbling_across_the_thresholds_for_less_than_the_settle_time_does_not_toggle_the_walk()
    {
        // The fixture's warp leaves the agent held.
        Move.ResumeMovement();
        var seen = new List<int>();
        for (var wobble = 0; wobble < 5; wobble++)
        {
            // 4 frames are 0.067 s, below the 0.08 s settle time.
            for (var i = 0; i < 4; i++) StepAt(0.09f);
            // Dropping to rest restarts the settle time, so the five bursts of 0.067 s never add
            // up to a walk.
            for (var i = 0; i < 3; i++) StepAt(0f);
            seen.Add(_scene.IsMove);
        }
        Assert.All(seen, v => Assert.Equal(0, v));

        // Six frames are 0.1 s, longer than the 0.08 s settle time, so the walk starts.
        for (var i = 0; i < 6; i++) StepAt(0.09f);
        Assert.Equal(1, _scene.IsMove);

        // Walking holds down to 0.03 m/s; short drops below it do not stop the walk either.
        for (var wobble = 0; wobble < 5; wobble++)
        {
            for (var i = 0; i < 4; i++) StepAt(0.01f);
            // 0.05 m/s is too slow to be a stop, being above 0.03, so it cancels the 0.067 s
            // already spent below.
            for (var i = 0; i < 2; i++) StepAt(0.05f);
            Assert.Equal(1, _scene.IsMove);
        }
        for (var i = 0; i < 6; i++) StepAt(0.01f);
        Assert.Equal(0, _scene.IsMove);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void An_action_value_is_never_overwritten_while_the_pet_has_no_path(int action)
    {
        _scene.Animator.SetInteger("IsMove", action);
        _scene.Animator.Speed = 0.7f;

        for (var i = 0; i < 30; i++) StepAt(i % 2 == 0 ? 0.2f : 0f);
        // Flickering speed, an explicit stop and a rebind are each an occasion to write 0 or 1
        // over the action.
        Move.StopMovement();
        _scene.Room.Step(10);
        Move.RebindAnimator();

        Assert.Equal(action, _scene.Animator.GetInteger("IsMove"));
    }

    /// <summary>
    /// Worked through: 1 × 1.1 = 1.1 and 0.25 × 1.1 = 0.275 pass unchanged; 2 × 1.1 = 2.2 is cut to
    /// 1.35, and 0.15 × 1.1 = 0.165 is raised to 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.1f)]
    [InlineData(0.25f, 0.275f)]
    [InlineData(2f, 1.35f)]
    [InlineData(0.15f, 0.25f)]
    public void A_steady_walk_plays_at_its_speed_ratio_times_1_1_within_the_clamp(float speedFactor, float expected)
    {
        var start = new Vector3(0f, 0f, 2.3f);
        _scene.Place(start, 180f);
        Assert.True(Move.TrySetDestination(new Vector3(0f, 0f, -2.3f)));
        // Changes only the agent's speed; the ratio is still taken against ConfiguredAgentSpeed.
        Agent.Speed = Move.ConfiguredAgentSpeed * speedFactor;

        var steady = new List<float>();
        for (var frame = 0; frame < 900 && Agent.HasPath | Agent.PathPending; frame++)
        {
            _scene.Room.Step();
            if (_scene.IsMove == 1) Assert.InRange(_scene.Animator.Speed, 0.25f, 1.35f);
            var travelled = Vector3.Distance(start, _scene.Position);
            // Samples only the middle of the walk, leaving out the speeding up at the start and
            // the braking near the target.
            if (travelled > 0.6f && Agent.HasPath && Agent.RemainingDistance > 1f) steady.Add(_scene.Animator.Speed);
        }

        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(steady);
        Assert.All(steady, s => Assert.True(MathF.Abs(s - expected) < 0.005f, $"animator speed {s:F4}, expected {expected:F4}"));
    }

    [Fact]
    public void A_new_skin_becomes_the_animator_walked_with_and_its_own_locomotion_stays_off()
    {
        var skins = _scene.Pet.GetComponent<PetSkinManager>()!;
        // The skin brings an agent and a PlayerMove of its own, which would compete with the pet's
        // for the same walk if left enabled.
        var template = SceneLoader.LoadTemplate(
            """{"name": "Walker", "components": [{"type": "Animator", "fields": {"Controller": {"$asset": "Pets/Animation/PetController"}}}, {"type": "NavMeshAgent"}, {"type": "PlayerMove"}]}""",
            "test skin")!;
        skins.skinEntries.Add(new PetSkinManager.SkinEntry { petId = "walker", prefab = template });
        Assert.True(Move.TrySetDestination(_scene.Ahead(0f, 2f)));
        _scene.Room.Step(20);

        Assert.True(skins.SwitchSkin("walker"));

        var skin = _scene.Pet.Transform.Find("PetSkinRoot/Skin_walker")!.GameObject;
        Assert.Same(skin.GetComponent<Animator>(), Move.CurrentAnimator);
        Assert.False(skin.GetComponent<PlayerMove>()!.Enabled);
        Assert.False(skin.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.Equal(0, _scene.IsMove);
        // The walk was never cancelled, so after the settle time the new animator is set to
        // walking without another destination.
        _scene.Room.Step(20);
        Assert.Equal(1, skin.GetComponent<Animator>()!.GetInteger("IsMove"));
        Assert.True(Move.IsMoving());
    }
}
