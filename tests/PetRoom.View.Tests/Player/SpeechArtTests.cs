using System.Numerics;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

// The speech art the mouth, blink and bubble components load by path: every frame present and see-through
// around the drawing, a bubble the sprite cleaning can read, and skins that show the textures on their faces.
public sealed class SpeechArtTests : IDisposable
{
    private const byte VisibleAlpha = 8;
    private const byte OutlineDark = 180;

    private readonly RoomWorld _room = new(loadRoom: false);

    public void Dispose() => _room.Dispose();

    public static TheoryData<string> Models() => ["Default", "Pajamas", "Pig", "Shark", "Dinosaur", "Capybara", "Tiger", "Panda"];

    public static TheoryData<string> Skins() => ["Pajamas", "Pig", "Shark", "Dinosaur", "Capybara", "Tiger", "Panda"];

    private static IEnumerable<string> FaceTextures()
    {
        yield return "Mouth_Close";
        foreach (var vowel in new[] { "A", "I", "U", "E", "O" })
            for (var i = 0; i < 3; i++) yield return $"Mouth_{vowel}_{i}";
        for (var i = 0; i < 3; i++) yield return $"Eye_{i}";
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_mouth_and_blink_frame_loads_and_shows_only_its_drawing(string model)
    {
        foreach (var name in FaceTextures())
        {
            var path = $"Pets/Textures/{model}/{name}";
            var texture = _room.World.Assets.Load<Texture2D>(path);
            Assert.True(texture is not null, path + " did not load");
            var rgba = texture.GetRawRGBA();
            int w = texture.Width, h = texture.Height;
            // A quad on the face must show only the mouth or eye: the corners and the border are clear.
            for (var x = 0; x < w; x++)
            {
                Assert.True(rgba[(x * 4) + 3] == 0 && rgba[((((h - 1) * w) + x) * 4) + 3] == 0, path + " has a visible border pixel");
            }
            var opaque = 0;
            for (var i = 3; i < rgba.Length; i += 4) if (rgba[i] > 200) opaque++;
            Assert.True(opaque > w * h / 200, path + " is (nearly) empty");
        }
    }

    [Fact]
    public void Each_frame_of_a_sequence_is_its_own_picture()
    {
        // A sequence whose frames were all the same picture would animate nothing.
        foreach (var sequence in new[] { "Mouth_A", "Mouth_I", "Mouth_U", "Mouth_E", "Mouth_O", "Eye" })
        {
            var frames = Enumerable.Range(0, 3).Select(i => _room.World.Assets.Load<Texture2D>($"Pets/Textures/Default/{sequence}_{i}")!.GetRawRGBA()).ToList();
            Assert.False(frames[0].AsSpan().SequenceEqual(frames[1]), sequence);
            Assert.False(frames[1].AsSpan().SequenceEqual(frames[2]), sequence);
        }
    }

    [Fact]
    public void The_bubble_has_a_closed_dark_outline_around_a_light_inside_and_its_tail_tip_at_the_default_pivot()
    {
        var bubble = _room.World.Assets.Load<Texture2D>("UI/qiPao_transparent");
        Assert.NotNull(bubble);
        var rgba = bubble.GetRawRGBA();
        int w = bubble.Width, h = bubble.Height;

        var exterior = FloodFromBorder(rgba, w, h);

        // The outline and all it encloses make the bubble region, far more than the 5 % the cleaning asks for.
        var region = exterior.Count(e => !e);
        Assert.InRange(region, w * h / 2, w * h);
        // The middle of the default text area is inside, and light.
        var text = Index(w, (int)(0.5f * w), (int)(0.564f * h));
        Assert.False(exterior[text]);
        Assert.True(rgba[(text * 4) + 3] <= VisibleAlpha || Min3(rgba, text) > OutlineDark);
        // Outside the bubble everything is transparent, so the cleaned fill keeps a clean edge.
        Assert.Equal(0, rgba[3]);
        for (var i = 0; i < w * h; i++)
            if (exterior[i]) Assert.True(rgba[(i * 4) + 3] <= VisibleAlpha, $"visible pixel outside the outline at {i % w},{i / w}");
        // The lowest pixel of the bubble is the tail tip, where the panel's default pivot (0.32, 0.12) puts it.
        var tip = Enumerable.Range(0, w * h).Where(i => !exterior[i]).MinBy(i => i / w);
        Assert.InRange((float)(tip % w) / w, 0.29f, 0.35f);
        Assert.InRange((float)(tip / w) / h, 0.10f, 0.14f);
    }

    [Fact]
    public void A_gap_in_the_bubble_outline_would_be_found()
    {
        // The fill above must be able to fail: cut the outline and the exterior floods the inside.
        var bubble = _room.World.Assets.Load<Texture2D>("UI/qiPao_transparent")!;
        var rgba = (byte[])bubble.GetRawRGBA().Clone();
        int w = bubble.Width, h = bubble.Height;
        var midX = w / 2;
        for (var y = h / 2; y < h; y++)
        {
            for (var x = midX - 1; x <= midX + 1; x++) rgba[(Index(w, x, y) * 4) + 3] = 0;
        }

        var exterior = FloodFromBorder(rgba, w, h);

        Assert.True(exterior[Index(w, w / 2, (int)(0.564f * h))]);
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void Skins_show_the_closed_mouth_and_open_eyes_on_blended_quads_facing_forward(string skin)
    {
        var template = _room.World.Assets.Load<GameObject>("Skins/" + skin);
        Assert.NotNull(template);
        foreach (var (part, texture) in new[] { ("Mouth", "Mouth_Close"), ("EyeL", "Eye_0"), ("EyeR", "Eye_0") })
        {
            var t = template.Transform.Find("Body/Head/" + part);
            Assert.True(t is not null, $"{skin} has no {part}");
            Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Quad), t.GetComponent<MeshFilter>()?.SharedMesh);
            var material = Assert.Single(t.GetComponent<MeshRenderer>()!.SharedMaterials);
            Assert.Same(_room.World.Assets.Load<Texture2D>($"Pets/Textures/{skin}/{texture}"), material.MainTexture);
            // Drawn with the blended pass: an opaque quad would punch its clear corners into the head behind it.
            Assert.True(material.Color.a < 0.999f || material.RenderQueue >= 2500, $"{skin}/{part} is drawn opaque");
            // The quad's visible side (its -z) must look out of the face (+z), or back-face culling hides it.
            var facing = Vector3.Transform(-Vector3.UnitZ, t.LocalRotation);
            Assert.True(facing.Z > 0.5f, $"{skin}/{part} faces {facing}");
        }
    }

    /// <summary>Exterior pixels: reached from the border through 4-neighbours that are not outline (dark and visible).</summary>
    private static bool[] FloodFromBorder(byte[] rgba, int w, int h)
    {
        var exterior = new bool[w * h];
        var queue = new Queue<int>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (y == 0 || y == h - 1 || x == 0 || x == w - 1) Enter(Index(w, x, y));
            }
        }
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            int x = i % w, y = i / w;
            if (x > 0) Enter(i - 1);
            if (x < w - 1) Enter(i + 1);
            if (y > 0) Enter(i - w);
            if (y < h - 1) Enter(i + w);
        }
        return exterior;

        void Enter(int i)
        {
            if (exterior[i] || IsOutline(rgba, i)) return;
            exterior[i] = true;
            queue.Enqueue(i);
        }
    }

    private static bool IsOutline(byte[] rgba, int i) => rgba[(i * 4) + 3] > VisibleAlpha && Min3(rgba, i) <= OutlineDark;

    private static int Min3(byte[] rgba, int i) => Math.Min(rgba[i * 4], Math.Min(rgba[(i * 4) + 1], rgba[(i * 4) + 2]));

    /// <summary>Pixel index of (x, y) counted from the bottom-left, the engine's row order.</summary>
    private static int Index(int w, int x, int y) => (y * w) + x;
}
