using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;
using static PetRoom.Desktop.Tests.ScreenshotPixels;

namespace PetRoom.Desktop.Tests;

/// <summary>A window narrower than tall still shows the whole floor: the room is drawn at each of its corners.</summary>
public sealed class PortraitWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("petroom-portrait-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_portrait_window_draws_the_room_at_all_four_corners_of_the_floor()
    {
        var png = Path.Combine(_folder, "portrait.png");

        var (code, _, stderr) = AppProcess.Run(["--window", "480x700", "--screenshot", png, "--frames", "5"], underXvfb: true, timeoutSeconds: 120);

        Assert.True(code == ExitCodes.Ok, $"exit code {code}; stderr:\n{stderr}");
        Assert.Contains("[Desktop] Drew 5 frames at 480x700: mean", stderr);
        var image = Load(png);
        Assert.Equal((480, 700), (image.Width, image.Height));

        // Where the corners land, by the same scene and camera maths at that size, without a window.
        // The view's components (the camera control among them) must be known for the scene to carry them.
        using var world = TestWorld.Create(assets: PetRoom.Desktop.RoomWorld.OpenAssets(AppProcess.AssetsFolder));
        Screen.SetResolution(world, image.Width, image.Height);
        Assert.True(SceneLoader.Load(world, "Scenes/Room"));
        world.StepFrames(2);
        var camera = Camera.MainOf(world)!;
        var surface = FloorSurface(world);
        var background = Rgb(camera.BackgroundColor);
        var (lo, hi) = (surface.Bounds.Min, surface.Bounds.Max);
        const float inset = 0.35f; // clear of the baseboards along the walls
        foreach (var x in new[] { lo.X + inset, hi.X - inset })
        foreach (var z in new[] { lo.Z + inset, hi.Z - inset })
        {
            var s = camera.WorldToScreenPoint(new Vector3(x, hi.Y, z));
            Assert.True(s.X is >= 1f and < 479f && s.Y is >= 1f and < 699f, $"corner ({x}, {z}) projects to {s}, off the window");
            // Furniture may stand there; what matters is that the room, not the empty background, is drawn.
            var pixel = Rgb(image, (int)s.X, image.Height - 1 - (int)s.Y);
            Assert.True(Vector3.Distance(pixel, background) > 0.1f, $"corner ({x}, {z}) at {s} is {pixel}, the background {background}");
        }
    }
}
