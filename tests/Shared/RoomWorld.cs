using PetRoom.Engine;

namespace PetRoom.Testing;

/// <summary>
/// A headless world on a manual clock with the packaged room scene loaded, stepped at a fixed rate,
/// with its own settings folder, so a test reads as a script: act, step, expect.
/// </summary>
internal sealed class RoomWorld : IDisposable
{
    public const double FrameSeconds = 1d / 60d;

    private readonly string _settingsFolder = Path.Combine(Path.GetTempPath(), "petroom-test-" + Guid.NewGuid().ToString("N"));

    public RoomWorld(bool loadRoom = true)
    {
        Clock = new ManualClock();
        World = TestWorld.Create(Clock);
        World.Settings = new SettingsStore(_settingsFolder);
        if (loadRoom && !SceneLoader.Load(World, "Scenes/Room"))
            throw new InvalidOperationException("The room scene did not load; see the log.");
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public void Step(int frames = 1) => World.StepFrames(frames, FrameSeconds);

    /// <summary>Steps until <paramref name="condition"/> holds, failing after <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames && !condition(); i++) World.Step(FrameSeconds);
        if (!condition()) throw new TimeoutException($"Condition still false after {maxSeconds} s of game time.");
    }

    public void Dispose()
    {
        World.Dispose();
        try
        {
            if (Directory.Exists(_settingsFolder)) Directory.Delete(_settingsFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
