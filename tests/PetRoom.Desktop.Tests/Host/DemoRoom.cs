using PetRoom.Engine;
using PetRoom.View;
using TestWorld = PetRoom.Testing.RoomWorld;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>
/// The packaged room on a manual clock with the demo host attached as in a real run (before the scene loads),
/// scripted keys and the log captured: the demo host's answers show up as its log lines.
/// </summary>
internal sealed class DemoRoom : IDisposable
{
    public const string InitSuccess = """[DemoHost] room.init.success: {"roomUserId":"demo-owner"}""";

    private readonly TestWorld _room = new(loadRoom: false);

    public DemoRoom()
    {
        Log = PetRoom.Engine.Log.Capture();
        ComponentRegistry.Register(typeof(AndroidRoomBridge).Assembly);
        World.Assets = new AssetDatabase(AppProcess.AssetsFolder);
        Host = new DemoHost(null, World);
        World.Host.Endpoint = Host;
        World.Input.Source = Keys;
        if (!SceneLoader.Load(World, "Scenes/Room")) throw new InvalidOperationException("the room scene did not load");
    }

    public World World => _room.World;

    public DemoHost Host { get; }

    public ScriptedInput Keys { get; } = new();

    public LogCapture Log { get; }

    public GameObject Pet => MyPlayerManager.Instance?.MyPlayer ?? throw new InvalidOperationException("no owner pet");

    /// <summary>Runs frames until the demo host has heard "room.init.success" (the furniture task takes under a second of game time).</summary>
    public void StepUntilOpen() => StepUntilLogged(InitSuccess);

    public void StepUntilLogged(string line, double maxSeconds = 10) => _room.StepUntil(() => Log.Messages.Contains(line), maxSeconds);

    /// <summary>One press of <paramref name="key"/>: down for a frame, then up.</summary>
    public void Press(KeyCode key)
    {
        Keys.KeyDown(key);
        _room.Step();
        Keys.KeyUp(key);
        _room.Step();
    }

    public void Dispose()
    {
        Log.Dispose();
        _room.Dispose();
    }
}
