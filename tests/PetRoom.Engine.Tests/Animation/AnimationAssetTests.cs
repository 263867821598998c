/*
 * Checks how animator controllers and clips load from JSON assets and how they then behave in a
 * stepped world. Each test has its own temporary asset folder, into which it writes the files it
 * needs; the first one switches to the packaged assets and plays the real pet controller through
 * its states. The rest cover references between assets and the handling of bad files, where a
 * malformed file gives null and a logged reason, while a missing clip only leaves its state
 * without one.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Animation;

public sealed class AnimationAssetTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test instances out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "petroom-anim-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = TestWorld.Create();

    public AnimationAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Anim"));
        _world.Assets = new AssetDatabase(_root);
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_packaged_pet_controller_drives_the_pet_contract()
    {
        // Replaces the temporary folder set by the constructor; it must come before the load,
        // which looks in the world's current assets.
        _world.Assets = new AssetDatabase(AssetDatabase.DefaultRoot());
        var controller = Resources.Load<AnimatorController>("Pets/Animation/PetController");
        Assert.NotNull(controller);
        var pet = new GameObject("Model");
        // Parents come before their children, because each parent is looked up under the pet.
        // "Body/Head" has its slash at 4, giving parent "Body" and name "Head"; "Body" has none
        // (-1), so it hangs from the pet and keeps its whole name.
        foreach (var path in new[] { "Body", "Body/Head", "Body/ArmL", "Body/ArmR" })
        {
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? pet.Transform : pet.Transform.Find(path[..slash])!;
            new GameObject(path[(slash + 1)..]).Transform.SetParent(parent, false);
        }
        // Capturing starts before the controller is assigned, so a warning about a curve without
        // its object is not missed.
        using var cap = Log.Capture();
        var animator = pet.AddComponent<Animator>();
        animator.Controller = controller;
        Assert.Empty(cap.Of(LogLevel.Warning)); // every curve finds its object

        _world.Step(0.1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Idle"));
        animator.SetInteger("IsMove", 1);
        // 20 frames, a third of a second at 60 a second, leave time for the transition to finish
        // before the state is read.
        _world.StepFrames(20);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Move"));
        animator.SetInteger("IsMove", 0);
        _world.StepFrames(20);
        // Each row is an IsMove value, the state it must start, and that state's length in
        // seconds.
        foreach (var (value, state, seconds) in new[] { (2, "Hello", 1.6f), (3, "Think", 3.2f), (4, "Jump", 2.4f), (5, "FallDown", 1.6f) })
        {
            animator.SetInteger("IsMove", value);
            _world.StepFrames(10);
            var info = animator.GetCurrentAnimatorStateInfo(0);
            Assert.True(info.IsName(state) && info.IsTag("Action"), state);
            // The wait after this is the action's length in frames and 20 more: 1.6 s gives 96 +
            // 20 = 116. IsMove keeps its value all that time, so the action has to end without the
            // caller's help.
            Assert.Equal(seconds, info.Length, 3);
            // Left alone the action ends by itself; the caller resetting IsMove does not restart it.
            _world.StepFrames((int)(seconds * 60) + 20);
            animator.SetInteger("IsMove", 0);
            // These frames give a wrong restart time to show before the state is checked.
            _world.StepFrames(20);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"), state);
        }
        // No state above plays this clip, so it is loaded by itself.
        var sit = Resources.Load<AnimationClip>("Pets/Animation/Sit");
        Assert.Equal((3.2f, 30f), (sit!.Length, sit.FrameRate));
    }

    [Fact]
    public void A_controller_loads_its_clips_through_the_same_database_and_a_scene_field_can_name_it()
    {
        // One second long, with its peak of 1 at 0.5 s.
        Write("Anim/Bob", """{"loop": true, "curves": [{"path": "Body", "property": "localPosition.y", "smooth": true, "keys": [[0, 0], [0.5, 1], [1, 0]]}]}""");
        Write("Anim/Ctrl", """
            // comments and trailing commas are allowed, as in scene files
            {"parameters": [{"name": "On", "type": "bool", "default": true}],
             "layers": [{"name": "Base Layer", "states": [{"name": "Bob", "clip": "Anim/Bob", "speed": 2},],}]}
            """);
        var controller = _world.Assets.Load<AnimatorController>("Anim/Ctrl")!;
        // The state holds the very same clip object that a direct load returns, so the database
        // hands out one instance per path.
        Assert.Same(_world.Assets.Load<AnimationClip>("Anim/Bob"), controller.Layers[0].States[0].Clip);
        Assert.Equal("Ctrl", controller.Name);

        var loaded = SceneLoader.LoadTemplate("""
            {"name": "Pet", "components": [{"type": "Animator", "fields": {"controller": {"$asset": "Anim/Ctrl"}}}],
             "children": [{"name": "Body"}]}
            """, "test", _world.Assets)!;
        var pet = EngineObject.Instantiate(loaded);
        var animator = pet.GetComponent<Animator>()!;
        // The parameter starts at the default written in the controller, without being set.
        Assert.True(animator.GetBool("On"));
        _world.Step(0.25); // speed 2: half way through the clip, at the smooth curve's peak
        Assert.Equal(1f, pet.Transform.Find("Body")!.LocalPosition.Y, 4);
        // The length reported is that of the state as played: 1 s of clip at speed 2 takes 0.5 s.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).Length);
    }

    /// <summary>
    /// Each case is a controller and a piece of the warning it must cause. The transition to "Z"
    /// has an exit time, so the unknown target is its only fault. The last case has empty layers as
    /// well, yet expects the parameter's message, which means parameters are checked before layers.
    /// </summary>
    [Theory]
    [InlineData("""not json""", "not valid JSON")]
    [InlineData("""[]""", "must be a JSON object")]
    [InlineData("""{"layers": []}""", "\"layers\" is empty")]
    [InlineData("""{"layers": [{"name": "L", "states": [{"name": "A"}, {"name": "A"}]}]}""", "two states")]
    [InlineData("""{"layers": [{"name": "L", "states": [{"name": "A"}], "defaultState": "B"}]}""", "default state \"B\"")]
    [InlineData("""{"layers": [{"name": "L", "states": [{"name": "A", "speed": "fast"}]}]}""", "\"speed\" must be a finite number")]
    [InlineData("""{"layers": [{"name": "L", "states": [{"name": "A"}], "transitions": [{"from": "A", "to": "Z", "hasExitTime": true}]}]}""", "\"to\" names no state")]
    [InlineData("""{"layers": [{"name": "L", "states": [{"name": "A"}], "transitions": [{"from": "A", "to": "A"}]}]}""", "needs conditions or an exit time")]
    [InlineData("""{"parameters": [{"name": "P", "type": "int"}], "layers": [{"name": "L", "states": [{"name": "A"}], "transitions": [{"from": "A", "to": "A", "conditions": [{"parameter": "P", "mode": "If"}]}]}]}""", "does not apply to the int")]
    [InlineData("""{"parameters": [{"name": "P", "type": "int"}], "layers": [{"name": "L", "states": [{"name": "A"}], "transitions": [{"from": "A", "to": "A", "conditions": [{"parameter": "Q", "mode": "Equals", "threshold": 1}]}]}]}""", "no parameter \"Q\"")]
    [InlineData("""{"parameters": [{"name": "P", "type": "vector"}], "layers": []}""", "unknown type")]
    public void A_malformed_controller_logs_why_and_loads_as_null(string json, string reason)
    {
        Write("Anim/Bad", json);
        using var cap = Log.Capture();
        Assert.Null(_world.Assets.Load<AnimatorController>("Anim/Bad"));
        // Exactly one warning must name both the asset and the reason; other warnings would not
        // fail the test.
        Assert.Single(cap.Of(LogLevel.Warning), m => m.Contains("Anim/Bad", StringComparison.Ordinal) && m.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// The same for clips. Key times must rise, so a key at 0.5 after one at 1 is refused, and a
    /// property may have just one curve per path. Leaving out "path" is not itself an error, as the
    /// other cases rely on that.
    /// </summary>
    [Theory]
    [InlineData("""{"curves": [{"path": "Body", "property": "position.y", "keys": [[0, 1]]}]}""", "unknown property")]
    [InlineData("""{"curves": [{"property": "localScale.x", "keys": [[1, 1], [0.5, 2]]}]}""", "does not come after")]
    [InlineData("""{"curves": [{"property": "localScale.x", "keys": [[0, 1, 2]]}]}""", "[time, value] pair")]
    [InlineData("""{"curves": [{"property": "localScale.x", "keys": []}]}""", "at least one key")]
    [InlineData("""{"curves": [{"property": "localScale.x", "keys": [[-1, 1]]}]}""", "negative time")]
    [InlineData("""{"length": -1, "curves": []}""", "must not be negative")]
    [InlineData("""{"curves": [{"property": "localScale.x", "keys": [[0, 1]]}, {"property": "localScale.x", "keys": [[0, 2]]}]}""", "twice")]
    [InlineData("""{"loop": 1, "curves": []}""", "true or false")]
    public void A_malformed_clip_logs_why_and_loads_as_null(string json, string reason)
    {
        Write("Anim/Bad", json);
        using var cap = Log.Capture();
        Assert.Null(_world.Assets.Load<AnimationClip>("Anim/Bad"));
        Assert.Single(cap.Of(LogLevel.Warning), m => m.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_controller_whose_clip_is_missing_still_loads_with_that_state_still()
    {
        Write("Anim/Ctrl", """{"layers": [{"name": "Base Layer", "states": [{"name": "A", "clip": "Anim/Gone", "loop": true}]}]}""");
        using var cap = Log.Capture();
        var controller = _world.Assets.Load<AnimatorController>("Anim/Ctrl");
        // The controller itself must not be null here, unlike with malformed JSON; just the
        // state's clip is.
        Assert.Null(controller!.Layers[0].States[0].Clip);
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("Anim/Gone", StringComparison.Ordinal));
    }

    /// <summary>
    /// Adds the extension that asset paths leave out. The constructor creates only the "Anim"
    /// folder, so a path elsewhere needs its folder made first.
    /// </summary>
    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_root, path + ".json"), json);
}
