/*
 * Starts the real app on a virtual X display, presses F3 twice and judges the overlay by the
 * pixels on screen. Press sends the key with xdotool and waits for the app's log line, Capture
 * saves the screen with ImageMagick's import, and BrightInCorner counts light pixels where the
 * overlay belongs. The three counts, before, shown and hidden, are then compared.
 */
using System.Diagnostics;
using StbImageSharp;
using static PetRoom.Desktop.Tests.ScreenshotPixels;

namespace PetRoom.Desktop.Tests;

// F3 in the real window: the overlay line with the frame figures appears in the top-right corner and goes again.
public sealed class FrameOverlayWindowTests : IDisposable
{
    /// <summary>
    /// The log line for the loading cover having faded out, not for the F3 overlay. The first
    /// picture has to wait for it, or the cover could be counted.
    /// </summary>
    private const string Overlay = "[JNI] loading 遮罩已渐隐并隐藏";
    private readonly string _folder = Directory.CreateTempSubdirectory("petroom-f3-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void F3_shows_the_frame_overlay_in_the_top_right_corner_and_f3_again_hides_it()
    {
        var xdotool = TapToMoveWindowTests.RequireXdotool();
        var import = ToolPath.Require("import", "ImageMagick's import is not installed: the test reads the window's pixels with it");
        using var app = AppProcess.Start(["--log-level", "debug"], underXvfb: true);
        Assert.True(app.WaitForError(Overlay, 120), $"the room never opened; stderr:\n{app.StandardError}");
        var display = app.Display!;
        // The baseline for both later counts. With 10 before, 90 shown and 12 hidden the test
        // passes: 80 more is over 60, and a difference of 2 is under 5.
        var before = BrightInCorner(Capture(import, display, "before.png"));

        Press(xdotool, display, app, "F3", "[Desktop] Frame overlay shown");
        var shown = BrightInCorner(Capture(import, display, "shown.png"));
        Press(xdotool, display, app, "F3", "[Desktop] Frame overlay hidden");
        var hidden = BrightInCorner(Capture(import, display, "hidden.png"));
        app.Terminate();
        app.WaitForExit(30);

        // The one-line help may reach into the corner: the overlay is what F3 adds and takes away again.
        Assert.True(shown - before > 60 && Math.Abs(hidden - before) < 5, $"bright text pixels in the corner: before {before}, shown {shown}, hidden {hidden}");
    }

    private static void Press(string xdotool, string display, AppProcess app, string key, string logged)
    {
        // The window is focused first, as the key goes to whatever has the focus. The key stays
        // down until the app has logged its reaction, so a slow frame can't miss a short tap.
        TapToMoveWindowTests.Xdotool(xdotool, display, "search", "--sync", "--name", "^PetRoom$", "windowfocus", "--sync", "%1", "keydown", key);
        var seen = app.WaitForError(logged, 30);
        // Released before the assert, so the key comes up even when the line never appeared.
        TapToMoveWindowTests.Xdotool(xdotool, display, "keyup", key);
        Assert.True(seen, $"{key} did not give \"{logged}\"; stderr:\n{app.StandardError}");
        // The line is logged after the frame that shows it was presented.
    }

    private ImageResult Capture(string import, string display, string name)
    {
        var path = Path.Combine(_folder, name);
        var psi = new ProcessStartInfo(import) { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("XAUTHORITY");
        foreach (var a in new[] { "-window", "root", path }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("cannot start import");
        // Drained before waiting, so import can't block on a full pipe.
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000) && process.ExitCode == 0, $"import failed: {error}");
        return Load(path);
    }

    /// <summary>Near-white pixels in the top-right corner, above the room.</summary>
    private static int BrightInCorner(ImageResult image)
    {
        // Looks at 300 x 40 pixels, so the image must be at least that large. The weakest channel
        // has to pass 0.7: (1, 1, 0.5) is not counted.
        var bright = 0;
        for (var y = 0; y < 40; y++)
            for (var x = image.Width - 300; x < image.Width; x++)
                if (Rgb(image, x, y) is var c && MathF.Min(c.X, MathF.Min(c.Y, c.Z)) > 0.7f) bright++;
        return bright;
    }
}
