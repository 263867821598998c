using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

/// <summary>
/// A small pet built in code on a manual clock: "Pet" (root) → "Model" (the pet's animator) → "Mouth" (a sphere with a
/// <see cref="MouthAnimation"/> that has a closed texture and three frames for A and I, two for U). The analyser is
/// switched off after the first frame so the tests report vowels themselves.
/// </summary>
internal sealed class MouthRig : IDisposable
{
    public const int Rate = 48000;

    public MouthRig(Action<MouthAnimation>? configure = null)
    {
        Pet = new GameObject("Pet");
        var model = new GameObject("Model");
        model.Transform.SetParent(Pet.Transform, false);
        Animator = model.AddComponent<Animator>();
        Animator.Controller = Resources.Load<AnimatorController>("Pets/Animation/PetController");
        MouthObject = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        MouthObject.Name = "Mouth";
        MouthObject.Transform.SetParent(model.Transform, false);
        Mouth = MouthObject.AddComponent<MouthAnimation>();
        Mouth.closeTexture = Texture("close");
        Mouth.aTextures = [Texture("a0"), Texture("a1"), Texture("a2")];
        Mouth.iTextures = [Texture("i0"), Texture("i1"), Texture("i2")];
        Mouth.uTextures = [Texture("u0"), Texture("u1")];
        configure?.Invoke(Mouth);
        Room.Step();
        Analyser.Enabled = false;
    }

    public RoomWorld Room { get; } = new(loadRoom: false);

    public GameObject Pet { get; }

    public Animator Animator { get; }

    public GameObject MouthObject { get; }

    public MouthAnimation Mouth { get; }

    public LipSyncAnalyser Analyser => MouthObject.GetComponent<LipSyncAnalyser>()!;

    public int IsMove => Animator.GetInteger("IsMove");

    public float Now => Room.World.Time.GameTime;

    /// <summary>Name of the texture on the mouth's own material.</summary>
    public string? Shown => MouthObject.GetComponent<Renderer>()!.Material.GetTexture(Mouth.texturePropertyName)?.Name;

    public static Texture2D Texture(string name) => new(2, 2) { Name = name };

    /// <summary>A mono clip at <see cref="Rate"/>: <paramref name="loudSeconds"/> at a constant 0.5, then silence.</summary>
    public static AudioClip Clip(double loudSeconds, double totalSeconds)
    {
        var frames = (int)(totalSeconds * Rate);
        var loud = (int)(loudSeconds * Rate);
        var clip = AudioClip.Create("speech", frames, 1, Rate, stream: false);
        var data = new float[frames];
        Array.Fill(data, 0.5f, 0, loud);
        clip.SetData(data, 0);
        return clip;
    }

    public void Say(string phoneme) => Mouth.OnLipSyncUpdate(new LipSyncInfo(phoneme, 0.2f, 800f, 1200f));

    public void Step(int frames = 1) => Room.Step(frames);

    public void StepSeconds(double seconds) => Room.Step((int)Math.Round(seconds / RoomWorld.FrameSeconds));

    /// <summary>Shown texture names frame by frame for <paramref name="frames"/> frames, collapsed into runs.</summary>
    public List<(string? Texture, int Frames)> Runs(int frames)
    {
        var runs = new List<(string? Texture, int Frames)>();
        for (var i = 0; i < frames; i++)
        {
            Step();
            var shown = Shown;
            if (runs.Count > 0 && runs[^1].Texture == shown) runs[^1] = (shown, runs[^1].Frames + 1);
            else runs.Add((shown, 1));
        }
        return runs;
    }

    public void Dispose() => Room.Dispose();
}
