/*
 * Checks PetSpeechFacing on its own, with a bare pet at the origin and a camera that the tests
 * move around it. BeginSpeech takes the lock and times a turn from the current angle; stepping the
 * room carries out the turn and then keeps the pet on the camera. The lock ends through EndSpeech,
 * a timeout or disabling the component. Angles are measured on the ground plane, so the camera's
 * height does not affect them.
 */
using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

// A speaking pet is held and turned to face the camera, and the lock always comes off.
public sealed class SpeechFacingTests : IDisposable
{
    /// <summary>
    /// The room must come first: field initialisers run in order, and the pet and camera below name
    /// no world although they are stepped through this room.
    /// </summary>
    private readonly RoomWorld _room = new(loadRoom: false);
    private readonly GameObject _pet = new("Pet");
    private readonly GameObject _camera = new("Camera") { Tag = Tags.MainCamera };

    public SpeechFacingTests()
    {
        _camera.AddComponent<Camera>();
        Facing = _pet.AddComponent<PetSpeechFacing>();
    }

    private PetSpeechFacing Facing { get; }

    public void Dispose() => _room.Dispose();

    /// <summary>Puts the camera 5 m away, <paramref name="degrees"/> clockwise off the pet's facing (+z), 1.5 m up.</summary>
    private void CameraAt(float degrees, float height = 1.5f)
        => _camera.Transform.Position = (QuaternionX.Euler(0f, degrees, 0f).Rotate(VectorX.Forward) * 5f) + new Vector3(0f, height, 0f);

    private float AngleToCamera()
        => VectorX.Angle(_pet.Transform.Forward.Flat(), (_camera.Transform.Position - _pet.Transform.Position).Flat());

    /// <summary>
    /// The angle's sign is ignored and the time is limited at both ends: 45 / 90 = 0.5 s, 180 / 90
    /// = 2 s is cut to 1 s, and 5 / 90 ≈ 0.06 s is raised to 0.15 s.
    /// </summary>
    [Theory]
    [InlineData(180f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(45f, 0.5f)]
    [InlineData(-45f, 0.5f)]
    [InlineData(5f, 0.15f)]
    [InlineData(0f, 0.15f)]
    public void A_turn_takes_the_angle_at_90_degrees_per_second_within_015_and_1_s(float degrees, float seconds)
    {
        CameraAt(degrees);

        Assert.Equal(seconds, Facing.ComputeTurnDuration(), 3);
    }

    [Fact]
    public void Without_a_camera_or_with_the_camera_straight_above_the_turn_takes_the_longest_time()
    {
        // A maximum other than the default of 1 s shows that the result comes from this setting.
        // Straight above, the camera has no horizontal direction, so there is no angle to time.
        Facing.faceCameraTurnMaxDuration = 0.8f;
        _camera.Transform.Position = new Vector3(0f, 4f, 0f);
        Assert.Equal(0.8f, Facing.ComputeTurnDuration());

        EngineObject.DestroyImmediate(_camera);
        Assert.Equal(0.8f, Facing.ComputeTurnDuration());
    }

    [Fact]
    public void The_turn_eases_in_and_out_then_the_pet_keeps_facing_a_moving_camera()
    {
        CameraAt(90f);
        _room.Step();

        Facing.BeginSpeech();
        Assert.Equal(1f, Facing.TurnDuration, 3);
        _room.Step(15);
        // A quarter of the way in time is 90 × smoothstep(0.25) ≈ 14° of the turn.
        Assert.InRange(90f - AngleToCamera(), 12f, 17f);

        _room.StepUntil(() => !Facing.IsTurning, 1.1);
        Assert.True(AngleToCamera() < 0.5f);

        CameraAt(-120f);
        _room.Step();
        // Once the turn is over there is no easing: a single step follows the camera's jump of
        // 150°.
        Assert.True(AngleToCamera() < 0.5f);
        Assert.True(Facing.IsActive);
    }

    [Fact]
    public void A_camera_straight_above_leaves_the_rotation_alone()
    {
        _pet.Transform.Rotation = QuaternionX.Euler(0f, 30f, 0f);
        _camera.Transform.Position = new Vector3(0f, 3f, 0f);

        Facing.BeginSpeech();
        _room.Step(30);

        Assert.True(QuaternionX.Angle(QuaternionX.Euler(0f, 30f, 0f), _pet.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_lock_never_ended_releases_itself_after_120_s_even_when_taken_at_time_zero()
    {
        CameraAt(0f);
        // The lock starts at time 0 on purpose, so a start time of zero must not be read as no
        // lock held.
        Assert.Equal(0f, _room.World.Time.GameTime);
        Facing.BeginSpeech();
        using var cap = Log.Capture();

        _room.World.StepFrames(119, 1);
        Assert.True(Facing.IsActive);

        // These steps of one second bring the total to 121 s, past the limit; the warning must
        // appear only once.
        _room.World.StepFrames(2, 1);
        Assert.False(Facing.IsActive);
        Assert.Equal(["[PetSpeechFacing] Speech lock timed out; auto-releasing."], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_second_begin_restarts_the_turn_and_one_end_releases_the_lock()
    {
        CameraAt(180f);
        _room.Step();
        Facing.BeginSpeech();
        _room.Step(45);
        var partway = _pet.Transform.Rotation;

        // Three quarters of the time in, about 28° are left: the new turn is timed for those.
        Facing.BeginSpeech();
        Assert.True(Facing.IsTurning);
        // After 0.75 s the eased turn has done 84.4 %, leaving 180 × 0.156 ≈ 28°, and 28 / 90 ≈
        // 0.31 s.
        Assert.InRange(Facing.TurnDuration, 0.25f, 0.37f);
        Assert.True(QuaternionX.Angle(partway, _pet.Transform.Rotation) < 0.01f);

        Facing.EndSpeech();
        Assert.False(Facing.IsActive);
        Assert.False(Facing.IsTurning);
        // Begins are not counted, and an end without a lock changes nothing.
        Facing.EndSpeech();
        Assert.False(Facing.IsActive);
    }

    [Fact]
    public void Disabling_the_component_releases_the_lock()
    {
        Facing.BeginSpeech();

        Facing.Enabled = false;

        // Read without a step in between: disabling must release the lock at once.
        Assert.False(Facing.IsActive);
    }
}
