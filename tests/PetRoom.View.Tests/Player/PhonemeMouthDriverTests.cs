/*
 * Checks the two components that show a mouth shape by swapping the texture on a renderer.
 * PhonemeMouthController is told a phoneme through OnPhonemeDetected and depends on a
 * LipSyncAnalyser found on its own object or above it. PhonemeMouthAdapter picks vowels by itself
 * while its AudioSource plays. Both tests read the result back through Shown, which compares
 * texture names. Components do their set-up in the first room step, so textures are assigned
 * before it.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

// The two simple mouth drivers that can stand in for the mouth animation.
public sealed class PhonemeMouthDriverTests : IDisposable
{
    private readonly RoomWorld _room = new(loadRoom: false);

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Reads the texture straight from the material, so a test sees what is displayed and not what
    /// the driver believes. An unset texture gives null.
    /// </summary>
    private static string? Shown(GameObject mouth, string property = "_MainTex")
        => mouth.GetComponent<Renderer>()!.Material.GetTexture(property)?.Name;

    [Theory]
    [InlineData("a", "open")]
    [InlineData("A", "open")]
    [InlineData("i", "i")]
    [InlineData("U", "u")]
    [InlineData("e", "e")]
    [InlineData("o", "o")]
    [InlineData("n", "close")]
    [InlineData(null, "close")]
    public void The_controller_shows_each_phoneme_it_is_told_about(string? phoneme, string texture)
    {
        var mouth = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        mouth.AddComponent<LipSyncAnalyser>();
        var controller = mouth.AddComponent<PhonemeMouthController>();
        controller.mouthOpen = MouthRig.Texture("open");
        controller.mouthI = MouthRig.Texture("i");
        controller.mouthU = MouthRig.Texture("u");
        controller.mouthE = MouthRig.Texture("e");
        controller.mouthO = MouthRig.Texture("o");
        controller.mouthClose = MouthRig.Texture("close");
        _room.Step();
        // Puts "e" on the mouth first, so a row expecting "close" passes only if the next call
        // really changes the texture.
        controller.OnPhonemeDetected("e");

        controller.OnPhonemeDetected(phoneme);

        Assert.Equal(texture, Shown(mouth));
    }

    [Fact]
    public void The_controller_finds_an_analyser_in_its_parents_and_without_one_keeps_the_mouth_closed()
    {
        var head = new GameObject("Head");
        var analyser = head.AddComponent<LipSyncAnalyser>();
        var mouth = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        mouth.Transform.SetParent(head.Transform, false);
        var controller = mouth.AddComponent<PhonemeMouthController>();
        controller.mouthOpen = MouthRig.Texture("open");
        controller.mouthClose = MouthRig.Texture("close");
        _room.Step();
        Assert.Same(analyser, controller.ActiveAnalyser);
        Assert.Equal("close", Shown(mouth));

        controller.OnPhonemeDetected("a");
        // The extra frame shows that an open mouth survives an update as long as an analyser is
        // present.
        _room.Step();
        Assert.Equal("open", Shown(mouth));

        // Clearing the analyser is enough to close the mouth on the next frame, with no new
        // phoneme sent.
        controller.SetPhonemeAnalyser(null);
        _room.Step();
        Assert.Equal("close", Shown(mouth));
    }

    [Fact]
    public void The_controller_warns_without_an_analyser_and_refuses_an_object_without_a_renderer()
    {
        var mouth = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        mouth.AddComponent<PhonemeMouthController>();
        // The sphere has a renderer but no analyser and earns the warning. The bare object has no
        // renderer, earns the error and is disabled.
        var bare = new GameObject("Bare").AddComponent<PhonemeMouthController>();
        using var cap = Log.Capture();

        _room.Step();

        Assert.Single(cap.Of(LogLevel.Warning), m => m.StartsWith("[PhonemeMouthController]", StringComparison.Ordinal));
        Assert.Single(cap.Of(LogLevel.Error), m => m.StartsWith("[PhonemeMouthController]", StringComparison.Ordinal));
        Assert.False(bare.Enabled);
    }

    [Fact]
    public void The_adapter_shows_random_vowels_only_while_its_source_plays_and_closes_on_stop()
    {
        // A fixed seed makes the vowel sequence repeat, so the count of distinct shapes below
        // cannot vary from run to run.
        RandomX.Seed(7);
        var mouth = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        var source = mouth.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var adapter = mouth.AddComponent<PhonemeMouthAdapter>();
        adapter.texA = MouthRig.Texture("a");
        adapter.texI = MouthRig.Texture("i");
        adapter.texU = MouthRig.Texture("u");
        adapter.texE = MouthRig.Texture("e");
        adapter.texO = MouthRig.Texture("o");
        adapter.texClose = MouthRig.Texture("close");
        _room.Step();
        Assert.NotNull(adapter.Analyser);
        Assert.Same(mouth, adapter.Analyser!.GameObject);

        _room.Step(60);
        Assert.Equal(("close", "close"), (adapter.CurrentPhoneme, Shown(mouth)));

        source.Clip = MouthRig.Clip(3, 3);
        source.Play();
        var seen = new HashSet<string?>();
        for (var i = 0; i < 120; i++)
        {
            _room.Step();
            Assert.Equal(adapter.CurrentPhoneme, Shown(mouth));
            seen.Add(Shown(mouth));
        }
        Assert.Subset(new HashSet<string?> { "close", "a", "i", "u", "e", "o" }, seen);
        // "close" may be one of the four, so this asks for at least three different vowels within
        // 120 frames.
        Assert.True(seen.Count >= 4);

        adapter.Stop();
        // No step lies between the stop and this check: Stop itself must close the mouth.
        Assert.Equal(("close", "close"), (adapter.CurrentPhoneme, Shown(mouth)));
    }
}
