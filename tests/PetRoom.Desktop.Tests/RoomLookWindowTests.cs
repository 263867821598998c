using System.Numerics;
using PetRoom.Engine;
using StbImageSharp;
using PetRoom.Desktop.Tests.Host;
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
            var (code, _, stderr) = AppProcess.Run(["--screenshot", png, "--frames", "240"], underXvfb: true, timeoutSeconds: 120);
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

    [Fact]
    public void The_pet_casts_a_shadow_on_the_floor_beside_it_that_is_darker_than_the_open_lit_floor()
    {
        var image = shot.Image;
        using var room = new DemoRoom();
        Screen.SetResolution(room.World, image.Width, image.Height);
        room.StepUntilOpen();
        var camera = Camera.MainOf(room.World)!;
        var sun = Light.InWorld(room.World).First(l => l.Type == LightType.Directional);
        Assert.NotEqual(LightShadows.None, sun.Shadows);
        var torso = room.Pet.Transform.Find("Model/Body/Torso")!.GameObject.GetComponent<MeshRenderer>()!;

        // Where the sunbeam through the middle of the pet's body meets the floor: in its shadow.
        var centre = torso.Bounds.Center;
        var dir = Vector3.Normalize(sun.Direction);
        var onFloor = centre + (dir * (centre.Y / -dir.Y));
        var shade = Luma(Average(image, camera, onFloor));
        // The open middle of the room, in full sun.
        var lit = Luma(Average(image, camera, new Vector3(0.5f, 0f, -1.5f)));
        Assert.True(shade < 0.85f * lit, $"the floor at {onFloor} reads {shade:F3}, the open floor {lit:F3}");

        // Off the shadow, as far to the other side of the pet, the floor is as bright as the open floor.
        var beside = centre - (dir * (centre.Y / -dir.Y));
        beside.Y = 0f;
        var sunny = Luma(Average(image, camera, beside));
        Assert.True(sunny > 0.9f * lit, $"the floor on the pet's sunny side reads {sunny:F3}, the open floor {lit:F3}");
    }

    private static Vector3 Average(ImageResult image, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ScreenshotPixels.Average(image, (int)s.X, image.Height - 1 - (int)s.Y);
    }
}
