using System.Numerics;
using PetRoom.Desktop.Tests.Host;
using PetRoom.Engine;
using StbImageSharp;
using static PetRoom.Desktop.Tests.ScreenshotPixels;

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
        var image = Load(png);

        // Where the pet stands once the same demo room is open, by the same scene and camera maths, without a window.
        using var room = new DemoRoom();
        Screen.SetResolution(image.Width, image.Height);
        room.StepUntilOpen();
        var camera = Camera.Main ?? throw new InvalidOperationException("the room has no main camera");
        var torso = room.Pet.Transform.Find("Model/Body/Torso")?.GameObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException("the pet has no torso");
        var body = Chroma(Rgb(torso.SharedMaterials[0].Color));
        var floorRenderer = FloorSurface(room.World);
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
}
