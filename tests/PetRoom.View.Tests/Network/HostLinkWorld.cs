/*
 * Wraps a RoomWorld built without its room and makes a RecordingHost the endpoint before a test
 * can step a frame. Tests add just the bridge, dispatcher or manager they need, step, and read
 * what the host was sent. Disposing it disposes the wrapped world.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests;

/// <summary>A world without the scene, on a manual clock, with its own settings folder and a recording host.</summary>
internal sealed class HostLinkWorld : IDisposable
{
    private readonly RoomWorld _room = new(loadRoom: false);

    public HostLinkWorld()
    {
        // Property initialisers run before the constructor body, so Host is already set here.
        World.Host.Endpoint = Host;
    }

    public World World => _room.World;

    public ManualClock Clock => _room.Clock;

    public RecordingHost Host { get; } = new();

    public AndroidRoomBridge AddBridge(string objectName = "Bridge") => new GameObject(objectName).AddComponent<AndroidRoomBridge>();

    public ProtocolDispatcher AddDispatcher() => new GameObject(nameof(ProtocolDispatcher)).AddComponent<ProtocolDispatcher>();

    public JNIToAndroidManager AddManager() => new GameObject(nameof(JNIToAndroidManager)).AddComponent<JNIToAndroidManager>();

    public void Step(int frames = 1) => _room.Step(frames);

    public void Dispose() => _room.Dispose();
}
