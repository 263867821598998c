using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

/// <summary>
/// A world without the room: a main camera at the origin looking along +z and a pet 5 m in front of it carrying a
/// speech bubble, configured before it wakes.
/// </summary>
internal sealed class SpeechBubbleScene : IDisposable
{
    /// <summary>
    /// The bubble tests share one collection: text measuring is main-thread-only and its fonts are shared by every
    /// world in the process, so two bubbles must not measure at once.
    /// </summary>
    public const string Collection = "Speech bubble";

    public SpeechBubbleScene(Action<PetSpeechBubble3D>? configure = null)
    {
        var cameraObject = new GameObject("Main Camera", Room.World) { Tag = Tags.MainCamera };
        Camera = cameraObject.AddComponent<Camera>();
        Pet = new GameObject("Pet", Room.World);
        Pet.Transform.Position = new Vector3(0f, 0f, 5f);
        Pet.SetActive(false);
        Bubble = Pet.AddComponent<PetSpeechBubble3D>();
        configure?.Invoke(Bubble);
        Pet.SetActive(true);
    }

    public RoomWorld Room { get; } = new(loadRoom: false);

    public Camera Camera { get; }

    public GameObject Pet { get; }

    public PetSpeechBubble3D Bubble { get; }

    public Label Label => Bubble.TextLabel ?? throw new InvalidOperationException("no label");

    public GameObject Root => Bubble.BubbleRoot ?? throw new InvalidOperationException("no bubble root");

    public UIRect Panel => Bubble.BubblePanel ?? throw new InvalidOperationException("no bubble panel");

    public void Step(int frames = 1) => Room.Step(frames);

    public void StepSeconds(double seconds) => Room.Step((int)Math.Round(seconds / RoomWorld.FrameSeconds));

    /// <summary>A world point that the camera sees at viewport (<paramref name="x"/>, <paramref name="y"/>), <paramref name="depth"/> m ahead.</summary>
    public Vector3 AtViewport(float x, float y, float depth = 5f) => Camera.ViewportToWorldPoint(new Vector3(x, y, depth));

    public void Dispose() => Room.Dispose();
}
