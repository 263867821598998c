using System.Numerics;
using PetRoom.Desktop.Tests.Host;
using PetRoom.Engine;
using StbImageSharp;

namespace PetRoom.Desktop.Tests;

// The real window with the demo host: after its room.init is answered, the pet stands where the camera puts it.
public sealed class PetScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("petroom-pet-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void After_the_demo_room_init_the_pet_is_drawn_in_its_red_body_where_the_camera_projects_it_and_the_key_help_is_in_the_corner()
    {
        var png = Path.Combine(_folder, "pet.png");

        var (code, _, stderr) = AppProcess.Run(["--screenshot", png, "--frames", "240"], underXvfb: true, timeoutSeconds: 180);

        Assert.True(code == ExitCodes.Ok, $"exit code {code}; stderr:\n{stderr}");
        Assert.Contains(DemoRoom.InitSuccess, stderr);
        Assert.Contains("[JNI] loading 遮罩已渐隐并隐藏", stderr);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

        // Where the pet stands once the same demo room is open, by the same scene and camera maths, without a window.
        using var room = new DemoRoom();
        Screen.SetResolution(image.Width, image.Height);
        room.StepUntilOpen();
        var camera = Camera.Main ?? throw new InvalidOperationException("the room has no main camera");
        var torso = room.Pet.Transform.Find("Model/Body/Torso")?.GameObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException("the pet has no torso");
        var body = Chroma(Rgb(torso.SharedMaterials[0].Color));
        var floorRenderer = room.World.Find("diban")!.GetComponentsInChildren<MeshRenderer>().MaxBy(r => r.Bounds.Size.X * r.Bounds.Size.Z)!;
        var floor = Chroma(Rgb(floorRenderer.SharedMaterials[0].Color));
        // The floor is warm too: a body pixel must read as the body's red, not as the floor's orange (nor the cream belly).
        bool IsBody(Vector3 c) => Vector3.Distance(Chroma(c), body) < Vector3.Distance(Chroma(c), floor) && c.X > 2f * c.Y;
        Assert.False(IsBody(Rgb(floorRenderer.SharedMaterials[0].Color)));

        var pet = PetRect(room.Pet, camera, image.Height);
        Assert.True(pet.Width is > 8 and < 400 && pet.Height is > 8 and < 400, $"the pet projects to {pet}");
        var onPet = Share(image, pet, IsBody);
        // The same box on bare floor nearer the camera, where no red should show.
        var bare = Share(image, pet with { Y = pet.Y + (2 * pet.Height) }, IsBody);
        Assert.True(onPet > 0.2f && bare < 0.02f, $"red body share {onPet:P0} in {pet} (bare floor below: {bare:P0})");

        var bright = 0;
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 220; x++)
                if (Rgb(image, x, y) is var c && MathF.Min(c.X, MathF.Min(c.Y, c.Z)) > 0.75f) bright++;
        Assert.True(bright > 30, $"the key help is not drawn in the top-left corner ({bright} bright pixels)");
    }

    /// <summary>The image rectangle (rows from the top) that the pet's drawn parts project to.</summary>
    private static (int X, int Y, int Width, int Height) PetRect(GameObject pet, Camera camera, int imageHeight)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in pet.GetComponentsInChildren<MeshRenderer>())
        {
            var (lo, hi) = (r.Bounds.Min, r.Bounds.Max);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var s = camera.WorldToScreenPoint(corner);
                var y = imageHeight - 1 - s.Y;
                (minX, maxX, minY, maxY) = (MathF.Min(minX, s.X), MathF.Max(maxX, s.X), MathF.Min(minY, y), MathF.Max(maxY, y));
            }
        }
        return ((int)minX, (int)minY, (int)MathF.Ceiling(maxX - minX), (int)MathF.Ceiling(maxY - minY));
    }

    private static float Share(ImageResult image, (int X, int Y, int Width, int Height) rect, Func<Vector3, bool> test)
    {
        int hits = 0, total = 0;
        for (var y = Math.Max(0, rect.Y); y < Math.Min(image.Height, rect.Y + rect.Height); y++)
        {
            for (var x = Math.Max(0, rect.X); x < Math.Min(image.Width, rect.X + rect.Width); x++)
            {
                total++;
                if (test(Rgb(image, x, y))) hits++;
            }
        }
        return total == 0 ? 0f : (float)hits / total;
    }

    private static Vector3 Rgb(PetRoom.Engine.Color color) => new(color.r, color.g, color.b);

    private static Vector3 Rgb(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return new Vector3(image.Data[i], image.Data[i + 1], image.Data[i + 2]) / 255f;
    }

    private static Vector3 Chroma(Vector3 rgb) => rgb / MathF.Max(rgb.X + rgb.Y + rgb.Z, 1e-4f);
}
