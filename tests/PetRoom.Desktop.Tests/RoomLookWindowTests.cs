using System.Numerics;
using PetRoom.Engine;
using StbImageSharp;
using static PetRoom.Desktop.Tests.ScreenshotPixels;

namespace PetRoom.Desktop.Tests;

/// <summary>One screenshot of the furnished room, shared by the tests that judge how it is drawn.</summary>
public sealed class RoomShotFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("petroom-look-").FullName;
    private ImageResult? _image;
    private string _log = string.Empty;

    public string Log
    {
        get
        {
            _ = Image;
            return _log;
        }
    }

    public ImageResult Image
    {
        get
        {
            if (_image is not null) return _image;
            var png = Path.Combine(_folder, "room.png");
            var (code, _, stderr) = AppProcess.Run(["--screenshot", png, "--frames", "30"], underXvfb: true, timeoutSeconds: 120);
            if (code != ExitCodes.Ok) throw new InvalidOperationException($"exit code {code}; stderr:\n{stderr}");
            _log = stderr;
            return _image = Load(png);
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

public sealed class RoomLookWindowTests(RoomShotFixture shot) : IClassFixture<RoomShotFixture>
{
    private static float Luma(Vector3 c) => Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f));

    [Fact]
    public void The_silhouette_of_the_room_against_the_background_is_anti_aliased()
    {
        var image = shot.Image;
        var background = Rgb(image, 2, image.Height / 2);
        var smoothed = 0;
        var rows = 0;
        // The left wall's outer edge is a long steep line: without smoothing it steps from background straight to wall.
        for (var y = image.Height / 3; y < image.Height * 2 / 3; y += 8)
        {
            var x = 0;
            while (x < image.Width / 2 && Vector3.Distance(Rgb(image, x, y), background) < 0.02f) x++;
            if (x >= image.Width / 2) continue;
            rows++;
            var solid = Rgb(image, x + 6, y);
            float lo = MathF.Min(Luma(background), Luma(solid)), hi = MathF.Max(Luma(background), Luma(solid));
            for (var i = 0; i < 3; i++)
            {
                var edge = Luma(Rgb(image, x + i, y));
                if (edge <= lo + (0.1f * (hi - lo)) || edge >= hi - (0.1f * (hi - lo))) continue;
                smoothed++;
                break;
            }
        }
        Assert.True(rows >= 20, $"the wall's edge was found on only {rows} rows");
        Assert.True(smoothed >= rows * 3 / 4, $"only {smoothed} of {rows} rows have an in-between colour on the wall's edge");
    }
}
