using StbImageSharp;
using static PetRoom.Desktop.Tests.ScreenshotPixels;

namespace PetRoom.Desktop.Tests;

// The F1 help in the real window: a dark box over the middle of the room with light text, the one-line help still
// in its corner.
public sealed class KeyHelpScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("petroom-help-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private ImageResult Shot(string name, bool help)
    {
        var png = Path.Combine(_folder, name);
        var environment = new Dictionary<string, string?> { [KeyHelpOverlay.OpenVariable] = help ? "1" : null };
        var (code, _, stderr) = AppProcess.Run(["--screenshot", png, "--frames", "150"], underXvfb: true, environment: environment, timeoutSeconds: 180);
        Assert.True(code == ExitCodes.Ok, $"exit code {code}; stderr:\n{stderr}");
        return Load(png);
    }

    // Fractions of a block of the image that are dark (the help's backdrop over the room) and light (its text).
    private static (float Dark, float Light) Tones(ImageResult image, int left, int top, int width, int height)
    {
        int dark = 0, light = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var c = Rgb(image, x, y);
                if (MathF.Max(c.X, MathF.Max(c.Y, c.Z)) < 0.4f) dark++;
                if (c.X > 0.8f && c.Y > 0.8f && c.Z > 0.75f) light++;
            }
        }
        float n = width * height;
        return (dark / n, light / n);
    }

    [Fact]
    public void F1_help_covers_the_middle_of_the_room_with_its_text_and_the_help_line_stays()
    {
        var plain = Shot("plain.png", help: false);
        var help = Shot("help.png", help: true);

        // The middle of the room, floor and furniture, holds the help's lower rows.
        var (darkBefore, _) = Tones(plain, 420, 440, 440, 90);
        var (darkAfter, lightAfter) = Tones(help, 420, 440, 440, 90);
        Assert.True(darkBefore < 0.3f, $"the room's middle is already dark ({darkBefore:P0})");
        Assert.True(darkAfter > 0.6f, $"no help box over the room's middle ({darkAfter:P0} dark)");
        Assert.True(lightAfter > 0.01f, $"no text in the help box ({lightAfter:P1} light)");
        // The one-line help in the top-left corner is drawn the same with the box open.
        Assert.Equal(Tones(plain, 8, 8, 400, 30), Tones(help, 8, 8, 400, 30));
    }
}
