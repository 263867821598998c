/*
 * Breaks one asset at a time in a private copy of the asset folder and checks that the fault is
 * reported by name. The first two tests call StartupAssets.FindProblem directly, which returns
 * null when nothing prevents a start. The third runs the whole application in each mode and checks
 * its exit code and output. The constructor makes the copy, Break damages it and Dispose removes
 * it.
 */
namespace PetRoom.Desktop.Tests;

// A room that cannot start must say which asset is at fault and fail, rather than run empty waiting for a host.
public sealed class StartupAssetsTests : IDisposable
{
    /// <summary>
    /// Cut off after a bare property name, so no JSON parser can accept it.
    /// </summary>
    private const string NotJson = "{ \"name\": \"Pet\", broken";

    private readonly string _assets = Directory.CreateTempSubdirectory("petroom-startup-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each theory row, so damage done by one row never reaches
    /// another or the packaged assets.
    /// </summary>
    public StartupAssetsTests()
    {
        foreach (var file in Directory.EnumerateFiles(AppProcess.AssetsFolder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_assets, Path.GetRelativePath(AppProcess.AssetsFolder, file));
            // Does nothing when the folder already exists, so it can run for every file.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    /// <summary>
    /// Null content means the file is deleted. Problems ending in a colon and a space are only the
    /// start of the message, as the reader's own detail follows.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Room.json", null, "the room scene Scenes/Room is missing")]
    [InlineData("Scenes/Room.json", NotJson, "the room scene Scenes/Room cannot be read: ")]
    [InlineData("Scenes/Room.json", "{ \"rooms\": [] }", "the room scene Scenes/Room cannot be read: it has no \"objects\" array")]
    [InlineData("Pets/Pet.json", null, "the template Pets/Pet, which the room scene Scenes/Room places, is missing")]
    [InlineData("Pets/Pet.json", NotJson, "the template Pets/Pet, which the room scene Scenes/Room places, cannot be read: ")]
    [InlineData("Pets/Pet.json", "{ \"name\": \"Pet\", \"layer\": \"NoSuchLayer\" }", "the template Pets/Pet, which the room scene Scenes/Room places, cannot be read; the log above says why")]
    [InlineData("Pets/Animation/PetController.json", null, "the animator controller Pets/Animation/PetController, which the template Pets/Pet uses, is missing")]
    [InlineData("Pets/Animation/PetController.json", NotJson, "the animator controller Pets/Animation/PetController, which the template Pets/Pet uses, cannot be read: ")]
    public void A_missing_or_unreadable_start_up_asset_is_named(string file, string? content, string problem)
    {
        Break(file, content);

        var found = StartupAssets.FindProblem(RoomWorld.OpenAssets(_assets), RoomWorld.ScenePath);

        Assert.NotNull(found);
        Assert.StartsWith(problem, found, StringComparison.Ordinal);
    }

    /// <summary>
    /// The row with no file is the baseline: the untouched copy must start, or the failures
    /// expected elsewhere would prove nothing about the broken file.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("Pets/Textures/Default/Eye_0.png", "not a picture")]
    [InlineData("FurniturePrefabCatalog.json", null)]
    public void The_packaged_room_starts_and_a_broken_picture_or_catalogue_does_not_stop_it(string? file, string? content)
    {
        if (file is not null) Break(file, content);

        Assert.Null(StartupAssets.FindProblem(RoomWorld.OpenAssets(_assets), RoomWorld.ScenePath));
    }

    /// <summary>
    /// The mode "window" is no real option: it adds no argument, so the application starts as it
    /// does by default.
    /// </summary>
    [Theory]
    [InlineData("--headless", "Scenes/Room.json", null, "the room scene Scenes/Room is missing")]
    [InlineData("--headless", "Scenes/Room.json", NotJson, "the room scene Scenes/Room cannot be read")]
    [InlineData("--headless", "Scenes/Room.json", "{ \"objects\": [ { \"name\": \"Odd\", \"layer\": \"NoSuchLayer\" } ] }", "the room scene Scenes/Room did not load")]
    [InlineData("--headless", "Pets/Pet.json", NotJson, "the template Pets/Pet, which the room scene Scenes/Room places, cannot be read")]
    [InlineData("--screenshot", "Scenes/Room.json", null, "the room scene Scenes/Room is missing")]
    [InlineData("--screenshot", "Scenes/Room.json", "{ \"objects\": [ { \"name\": \"Odd\", \"layer\": \"NoSuchLayer\" } ] }", "the room scene Scenes/Room did not load")]
    [InlineData("--screenshot", "Pets/Pet.json", NotJson, "the template Pets/Pet, which the room scene Scenes/Room places, cannot be read")]
    [InlineData("window", "Scenes/Room.json", NotJson, "the room scene Scenes/Room cannot be read")]
    [InlineData("window", "Scenes/Room.json", "{ \"objects\": [ { \"name\": \"Odd\", \"layer\": \"NoSuchLayer\" } ] }", "the room scene Scenes/Room did not load")]
    [InlineData("window", "Pets/Pet.json", null, "the template Pets/Pet, which the room scene Scenes/Room places, is missing")]
    public void Every_mode_ends_with_the_asset_named_and_a_failure_code(string mode, string file, string? content, string problem)
    {
        Break(file, content);
        List<string> args = ["--assets", _assets];
        if (mode == "--headless") args.Add(mode);
        if (mode == "--screenshot") args.AddRange([mode, Path.Combine(_assets, "shot.png")]);

        // Only the headless mode runs without a virtual screen.
        var (code, stdout, stderr) = AppProcess.Run(args, underXvfb: mode != "--headless", timeoutSeconds: 120);

        Assert.True(code == ExitCodes.Failure, $"exit code {code}; stderr:\n{stderr}");
        // Other log lines may come first; the verdict must be the last line of stderr.
        Assert.StartsWith($"petroom: cannot start: {problem}", stderr.TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
        // .NET stack trace lines begin with this text, so the failure has to be reported without a
        // trace.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        // Readiness must not be announced on either stream by a room that failed to start.
        Assert.DoesNotContain("unity.ready", stdout + stderr, StringComparison.Ordinal);
        // Only the screenshot rows ask for this file; for the other modes the check holds
        // trivially.
        Assert.False(File.Exists(Path.Combine(_assets, "shot.png")), "a screenshot was written of a room that could not start");
    }

    /// <summary>Deletes the asset file (null content) or writes <paramref name="content"/> over it.</summary>
    private void Break(string file, string? content)
    {
        // The name must match a copied asset exactly: File.Delete ignores a missing file and
        // WriteAllText creates a new one, so a misspelt name would leave the real asset intact.
        var path = Path.Combine(_assets, file);
        if (content is null) File.Delete(path);
        else File.WriteAllText(path, content);
    }
}
