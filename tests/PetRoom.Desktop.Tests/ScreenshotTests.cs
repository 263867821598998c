/*
 * Runs the real application under a virtual screen, has it save a screenshot, and judges the
 * picture by its pixels. The first two tests also load the same scene without a window and use its
 * camera to find which pixels to sample. The third compares two runs pixel by pixel, and the last
 * expects a refusal. Each test writes into the temporary folder of its own instance, which Dispose
 * deletes.
 */
using System.Numerics;
using PetRoom.Engine;
using StbImageSharp;
using static PetRoom.Desktop.Tests.ScreenshotPixels;
using PetRoom.Testing;

namespace PetRoom.Desktop.Tests;

public sealed class ScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("petroom-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_room_screenshot_shows_the_floor_where_the_camera_projects_its_centre_and_the_cjk_caption()
    {
        var png = Path.Combine(_folder, "room.png");

        var (code, _, stderr) = AppProcess.Run(["--screenshot", png, "--frames", "5"], underXvfb: true, timeoutSeconds: 120);

        Assert.True(code == ExitCodes.Ok, $"exit code {code}; stderr:\n{stderr}");
        Assert.Contains("[Desktop] Drew 5 frames at 1280x720: mean", stderr);
        var image = Load(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Where the floor is, by the same scene and camera maths, without a window.
        using var world = TestWorld.Create(assets: new AssetDatabase(AppProcess.AssetsFolder));
        // The resolution is set before anything is projected, so that camera points come out in
        // the screenshot's own pixels.
        Screen.SetResolution(image.Width, image.Height);
        Assert.True(SceneLoader.Load(world, "Scenes/Room"));
        world.Step(1d / 60d);
        var camera = Camera.Main ?? throw new InvalidOperationException("the room has no main camera");
        var surface = FloorSurface(world);
        var top = new Vector3(surface.Bounds.Center.X, surface.Bounds.Max.Y, surface.Bounds.Center.Z);
        var screen = camera.WorldToScreenPoint(top);
        // Average clamps its samples to the image, so a point off screen would quietly read an
        // edge pixel; these ranges rule that out first.
        Assert.InRange(screen.X, 0f, image.Width - 1);
        Assert.InRange(screen.Y, 0f, image.Height - 1);

        // Screen y is up from the bottom; image rows go down from the top.
        var pixel = Average(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
        var floorColor = surface.SharedMaterials[0].Color;
        var background = camera.BackgroundColor;
        var floorRgb = new Vector3(floorColor.r, floorColor.g, floorColor.b);
        var backgroundRgb = new Vector3(background.r, background.g, background.b);
        // Chroma divides out brightness: a floor of (0.6, 0.4, 0.2) drawn at half light as (0.3,
        // 0.2, 0.1) keeps the same chroma. Since that also hides how dark a pixel is, the luma
        // test separately demands more than twice the background's brightness.
        Assert.True(
            Vector3.Distance(Chroma(pixel), Chroma(floorRgb)) < Vector3.Distance(Chroma(pixel), Chroma(backgroundRgb)) && Luma(pixel) > 2f * Luma(backgroundRgb),
            $"pixel {pixel} at {screen} is not the floor's {floorRgb} (background {backgroundRgb})");

        // The caption is checked only when the scene has a "loading" object; otherwise this part
        // passes without looking.
        if (world.Find("loading") is not null)
        {
            // Counts near-white pixels in the bottom right 260 by 80 corner. The darkest channel
            // must exceed 0.75, so a bright but warm (1, 0.8, 0.5) does not count.
            var bright = 0;
            for (var y = image.Height - 80; y < image.Height; y++)
                for (var x = image.Width - 260; x < image.Width; x++)
                    if (Rgb(image, x, y) is var c && MathF.Min(c.X, MathF.Min(c.Y, c.Z)) > 0.75f) bright++;
            Assert.True(bright > 60, $"the loading caption is not drawn in the corner ({bright} bright pixels)");
        }
    }

    [Fact]
    public void The_demo_host_furnishes_the_room_and_the_pieces_stand_where_the_catalogue_puts_them()
    {
        var png = Path.Combine(_folder, "furnished.png");

        var (code, _, stderr) = AppProcess.Run(["--screenshot", png, "--frames", "240"], underXvfb: true, timeoutSeconds: 180);

        Assert.True(code == ExitCodes.Ok, $"exit code {code}; stderr:\n{stderr}");
        Assert.Contains("[DemoHost] Furnishing the demo room with", stderr);
        // The log line says that the loading mask has faded out and been hidden, so it is not
        // covering the room in the picture.
        Assert.Contains("[JNI] loading 遮罩已渐隐并隐藏", stderr);
        var image = Load(png);

        // This world supplies only the camera, the floor's material colour and the background;
        // whether furniture is there is judged from the screenshot.
        using var world = TestWorld.Create(assets: new AssetDatabase(AppProcess.AssetsFolder));
        Screen.SetResolution(image.Width, image.Height);
        Assert.True(SceneLoader.Load(world, "Scenes/Room"));
        world.Step(1d / 60d);
        var camera = Camera.Main!;
        var floor = FloorSurface(world);
        var floorColor = floor.SharedMaterials[0].Color;
        var floorChroma = Chroma(new Vector3(floorColor.r, floorColor.g, floorColor.b));

        // The middle of the room stays open floor for the pets; it is the reference for bare, lit floor.
        var middle = camera.WorldToScreenPoint(new Vector3(0.5f, 0f, -1.5f));
        // The reference is the floor as drawn, not its material colour, so any tint from the
        // lighting is in both sides of the later comparison. The next assertion confirms that it
        // really is floor before the pieces are measured against it.
        var open = Chroma(Average(image, (int)middle.X, image.Height - 1 - (int)middle.Y));
        var background = Chroma(new Vector3(camera.BackgroundColor.r, camera.BackgroundColor.g, camera.BackgroundColor.b));
        Assert.True(Vector3.Distance(open, floorChroma) < Vector3.Distance(open, background), $"the open floor reads {open}");

        // Low on the sofa and the bed, where bare floor would show behind them if they were missing.
        foreach (var point in new[] { new Vector3(-1.3f, 0.3f, 2.2f), new Vector3(2.25f, 0.6f, 1.6f) })
        {
            var screen = camera.WorldToScreenPoint(point);
            var pixel = Average(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
            // Comparing chroma keeps a merely shaded patch of bare floor from passing as
            // furniture.
            Assert.True(Vector3.Distance(Chroma(pixel), open) > 0.04f, $"bare floor {pixel} where a piece should stand ({point} -> {screen})");
        }
    }

    [Fact]
    public void Frame_400_is_the_same_moment_on_every_run_with_the_pet_walking_and_speaking()
    {
        // Two runs side by side, each on its own screen: their frames come at whatever pace the machine gives them.
        string[] pngs = [Path.Combine(_folder, "first.png"), Path.Combine(_folder, "second.png")];
        var speak = new Dictionary<string, string?> { [DemoHost.SpeakVariable] = "1" };
        // ToList starts both applications here. Left lazy, the query would start the second only
        // after the first had exited, and the loop in the finally block would launch two more.
        var apps = pngs.Select(png => AppProcess.Start(["--screenshot", png, "--frames", "400"], underXvfb: true, environment: speak)).ToList();
        try
        {
            foreach (var app in apps)
            {
                app.CloseInput();
                var code = app.WaitForExit(180);
                Assert.True(code == ExitCodes.Ok, $"exit code {code}; stderr:\n{app.StandardError}");
                // Shows that speech began in each run, so two matching pictures of a silent pet
                // cannot pass.
                Assert.Contains("[RoomAI][Playback] started", app.StandardError);
            }
        }
        finally
        {
            // Reached on a failed assertion too, so the second application is disposed of even
            // when the first one fails.
            foreach (var app in apps) app.Dispose();
        }

        var (first, second) = (Load(pngs[0]), Load(pngs[1]));
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        // The corners start inverted so that the first differing pixel sets all four. Differences
        // at (10, 20) and (12, 25) are reported as (10, 20)-(12, 25).
        int differing = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = 0; y < first.Height; y++)
        {
            for (var x = 0; x < first.Width; x++)
            {
                // Exact equality is sound here because both colours are bytes divided by 255.
                // Alpha is not compared.
                if (Rgb(first, x, y) == Rgb(second, x, y)) continue;
                differing++;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        }
        Assert.True(differing == 0, $"{differing} pixels differ, within ({left}, {top})-({right}, {bottom})");
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_before_a_frame_is_drawn()
    {
        var png = Path.Combine(_folder, "no-such-folder", "room.png");

        var (code, _, stderr) = AppProcess.Run(["--screenshot", png, "--frames", "1"], underXvfb: true, timeoutSeconds: 120);

        Assert.Equal(ExitCodes.Usage, code);
        // The whole of stderr is compared, so any other log line, such as one about drawn frames,
        // fails the test.
        Assert.Equal($"petroom: --screenshot: the folder '{Path.GetDirectoryName(png)}' does not exist", stderr.TrimEnd());
    }

    /// <summary>
    /// The weights sum to 1, so white gives 1. They differ from those in RoomLookWindowTests, so
    /// thresholds do not carry over between the two.
    /// </summary>
    private static float Luma(Vector3 rgb) => (0.2126f * rgb.X) + (0.7152f * rgb.Y) + (0.0722f * rgb.Z);
}
