/*
 * Runs speech through the mouth on a pet that can walk, and watches its navigation agent and
 * position. The constructor adds the mouth component and steps the room once, so every test starts
 * with a pet ready to speak. Playing a clip engages the facing lock, and stopping playback
 * releases it.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Speech on the room's owner pet stops its walk and gives it back when speech ends.
public sealed class SpeechFacingMovementTests : IDisposable
{
    private readonly PlayerMoveScene _scene = new();
    private readonly MouthAnimation _mouth;

    public SpeechFacingMovementTests()
    {
        _mouth = _scene.Pet.Transform.FindDeep("Mouth")!.GameObject.AddComponent<MouthAnimation>();
        _scene.Room.Step();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Looked up on each read because the mouth may add the component only when speech starts.
    /// </summary>
    private PetSpeechFacing? Facing => _scene.Pet.GetComponent<PetSpeechFacing>();

    [Fact]
    public void Speech_stops_a_walking_pet_and_stopping_speech_lets_it_walk_again()
    {
        Assert.True(_scene.Move.TrySetDestination(_scene.Ahead(0f, 2.5f)));
        _scene.Room.Step(20);
        Assert.Equal(1, _scene.IsMove);

        _mouth.PlayStreamingClip(MouthRig.Clip(3, 3), "text");
        Assert.True(Facing!.IsActive);
        Assert.True(_scene.Agent.IsStopped);
        // The path is dropped, not just paused, so the pet needs a new destination after speech.
        Assert.False(_scene.Agent.HasPath);
        var held = _scene.Position;
        _scene.Room.Step(30);
        Assert.True(System.Numerics.Vector3.Distance(held, _scene.Position) < 0.05f);

        _mouth.StopStreamingPlayback();

        Assert.False(Facing.IsActive);
        Assert.False(_scene.Agent.IsStopped);
        Assert.True(_scene.Move.TrySetDestination(_scene.Ahead(0f, 1.5f)));
        _scene.Room.Step(30);
        Assert.Equal(1, _scene.IsMove);
    }

    [Fact]
    public void The_pet_turns_to_the_camera_while_it_speaks()
    {
        var camera = Camera.Main!.Transform.Position;
        _mouth.PlayStreamingClip(MouthRig.Clip(3, 3), "text");

        // A turn takes at most 1 s by default, so 1.1 s is enough for it to finish.
        _scene.Room.StepUntil(() => !Facing!.IsTurning, 1.1);

        Assert.True(_scene.FacingErrorTo(camera) < 1f);
    }
}
