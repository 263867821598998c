using System.Numerics;
using PetRoom.Desktop.Tests.Host;
using PetRoom.Engine;
using PetRoom.View;
using StbImageSharp;
using static PetRoom.Desktop.Tests.ScreenshotPixels;

namespace PetRoom.Desktop.Tests;

// The real window with the demo host speaking: the screenshot is taken while the pet talks, and its bubble is drawn
// where the same room, run without a window, places it.
public sealed class SpeechScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("petroom-speech-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void While_the_pet_speaks_its_white_outlined_bubble_with_dark_text_is_drawn_above_it()
    {
        var image = Shoot();

        // Where the bubble and the pet are once the same room speaks, by the same scene, camera and interface maths.
        using var room = new DemoRoom();
        Screen.SetResolution(image.Width, image.Height);
        room.StepUntilOpen();
        room.Host.Speak();
        var bubble = room.Pet.GetComponent<PetSpeechBubble3D>()!;
        room.World.StepFrames(10, 1d / 60d);
        Assert.True(bubble.BubbleRoot is { ActiveInHierarchy: true } && bubble.BubblePanel is not null, "the headless bubble is not shown");
        var box = ScreenBox(bubble.BubblePanel!, image.Height);
        var camera = Camera.Main!;
        var pet = PetRect(room.Pet, camera, image.Height);
        var tail = camera.WorldToScreenPoint(room.Pet.Transform.Find("Point")!.Position);
        var tailRow = image.Height - 1 - tail.Y;

        // Above the pet: the tail's tip at the pet's head (the camera looks down on it), the bubble's body higher up.
        Assert.True(tailRow < pet.Y + (pet.Height / 3f) && tail.X > pet.X && tail.X < pet.X + pet.Width, $"the tail tip ({tail.X:F0}, {tailRow:F0}) is not at the head of the pet {pet}");
        Assert.True(box.Top + (box.Height / 2) < pet.Y && box.Bottom < pet.Y + (pet.Height / 2), $"the bubble {box} is not above the pet {pet}");

        // Inside the text area: mostly white, with the dark ink of the text.
        var text = box.Part(0.25f, 0.339f, 0.5f, 0.45f);
        // Frame 600 is the same moment on every run: one where the reply shown has revealed all its text.
        var white = Share(image, text, c => MathF.Min(c.X, MathF.Min(c.Y, c.Z)) > 0.85f);
        var ink = Count(image, text, c => MathF.Max(c.X, MathF.Max(c.Y, c.Z)) < 0.45f);
        Assert.True(white > 0.6f && ink > 40, $"text area {text}: {white:P0} white, {ink} dark text pixels");

        // A dark outline closes the white body on both sides and at the top, with warm room colours outside it.
        var middle = (int)(box.Top + (box.Height * 0.45f));
        Assert.True(DarkRun(image, Enumerable.Range((int)box.Left - 4, (int)(box.Width * 0.3f)).Select(x => (x, middle))), $"no outline at the left of {box}");
        Assert.True(DarkRun(image, Enumerable.Range(0, (int)(box.Width * 0.3f)).Select(i => ((int)box.Right + 4 - i, middle))), $"no outline at the right of {box}");
        Assert.True(DarkRun(image, Enumerable.Range((int)box.Top - 4, (int)(box.Height * 0.3f)).Select(y => ((int)(box.Left + (box.Width / 2)), y))), $"no outline at the top of {box}");
        var outside = Rgb(image, (int)box.Left - 12, middle);
        Assert.False(MathF.Min(outside.X, MathF.Min(outside.Y, outside.Z)) > 0.85f, "the room beside the bubble is white too");
    }

    /// <summary>A screenshot of the window at frame 600 while the continuous demo speaks.</summary>
    private ImageResult Shoot()
    {
        var png = Path.Combine(_folder, "speech.png");

        // The continuous demo speaks as soon as the room is open and keeps talking, so any late frame shows a bubble.
        var (code, _, stderr) = AppProcess.Run(["--screenshot", png, "--frames", "600"], underXvfb: true,
            environment: new Dictionary<string, string?> { [DemoHost.SpeakVariable] = "1" }, timeoutSeconds: 180);

        Assert.True(code == ExitCodes.Ok, $"exit code {code}; stderr:\n{stderr}");
        var started = stderr.IndexOf("[RoomAI][Playback] started key=demo-owner|demo-owner|", StringComparison.Ordinal);
        var shot = stderr.IndexOf("[Desktop] Screenshot ", StringComparison.Ordinal);
        Assert.True(started >= 0 && started < shot, $"the screenshot was not taken while the pet speaks; stderr:\n{stderr}");
        Assert.DoesNotContain("[MouthAnimation] PetSpeechBubble3D is missing", stderr, StringComparison.Ordinal);
        return Load(png);
    }

    /// <summary>A rectangle in image pixels, rows going down.</summary>
    private readonly record struct Box(float Left, float Top, float Width, float Height)
    {
        public float Right => Left + Width;

        public float Bottom => Top + Height;

        /// <summary>The part at normalised (x, y, width, height), y measured up from the bottom as the interface does.</summary>
        public Box Part(float x, float y, float width, float height) => new(Left + (x * Width), Bottom - ((y + height) * Height), width * Width, height * Height);

        public override string ToString() => $"({Left:F0}, {Top:F0}) {Width:F0} x {Height:F0}";
    }

    /// <summary>The overlay panel's rectangle: its corners are screen pixels, y up.</summary>
    private static Box ScreenBox(UIRect panel, int imageHeight)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners) (minX, maxX, minY, maxY) = (MathF.Min(minX, c.X), MathF.Max(maxX, c.X), MathF.Min(minY, c.Y), MathF.Max(maxY, c.Y));
        return new Box(minX, imageHeight - maxY, maxX - minX, maxY - minY);
    }

    /// <summary>At least two dark pixels in a row along the path: the bubble's outline is a few pixels wide.</summary>
    private static bool DarkRun(ImageResult image, IEnumerable<(int X, int Y)> path)
    {
        var run = 0;
        foreach (var (x, y) in path)
        {
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            var c = Rgb(image, x, y);
            run = MathF.Max(c.X, MathF.Max(c.Y, c.Z)) < 0.3f ? run + 1 : 0;
            if (run >= 2) return true;
        }
        return false;
    }

    private static int Count(ImageResult image, Box box, Func<Vector3, bool> test)
    {
        var hits = 0;
        for (var y = Math.Max(0, (int)box.Top); y < Math.Min(image.Height, (int)box.Bottom); y++)
            for (var x = Math.Max(0, (int)box.Left); x < Math.Min(image.Width, (int)box.Right); x++)
                if (test(Rgb(image, x, y))) hits++;
        return hits;
    }

    private static float Share(ImageResult image, Box box, Func<Vector3, bool> test)
    {
        var total = Count(image, box, _ => true);
        return total == 0 ? 0f : (float)Count(image, box, test) / total;
    }
}
