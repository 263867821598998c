/*
 * Checks a blink that swaps textures on an eye's own copy of its material. AddBlink only attaches
 * and fills the component; the first step of the room sets it up, choosing the texture slot and
 * copying the material, or logging an error and switching itself off. Tests therefore step once
 * before they read the material or force a blink. After that they follow the blink through the
 * texture's name and the material's version.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Player;

// Blinking by eye textures: open, through to closed, held once, and back.
public sealed class EyeBlinkTests : IDisposable
{
    private readonly RoomWorld _room = new(loadRoom: false);

    public void Dispose() => _room.Dispose();

    private static EyeBlink AddBlink(GameObject eye, int textures)
    {
        var blink = eye.AddComponent<EyeBlink>();
        // The names eye0, eye1 and so on let a test tell which texture is showing; eye0 is the
        // open eye.
        blink.blinkTextures = [.. Enumerable.Range(0, textures).Select(i => MouthRig.Texture("eye" + i))];
        return blink;
    }

    [Fact]
    public void Three_textures_over_015_s_step_1_2_2_1_0_0_about_every_005_s_then_the_blink_ends()
    {
        var eye = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        // Taken before the first step, while the renderer still has the material it was created
        // with.
        var shared = eye.GetComponent<Renderer>()!.SharedMaterial!;
        var blink = AddBlink(eye, 3);
        _room.Step();
        var material = eye.GetComponent<Renderer>()!.SharedMaterials.Single();
        Assert.NotSame(shared, material);
        Assert.Equal("eye0", material.MainTexture?.Name);

        blink.ForceBlink();
        var steps = new List<(string? Texture, int Frame)>();
        // The version counts each assignment, even of the texture already there. Names alone would
        // miss the second eye2 and the second eye0.
        var version = material.Version;
        for (var frame = 1; frame <= 40; frame++)
        {
            _room.Step();
            if (material.Version == version) continue;
            version = material.Version;
            steps.Add((material.MainTexture?.Name, frame));
        }

        Assert.Equal(["eye1", "eye2", "eye2", "eye1", "eye0", "eye0"], steps.Select(s => s.Texture));
        // 0.05 s is three frames at 60 per second (four when the float sum falls just short).
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.InRange(p.Second.Frame - p.First.Frame, 3, 4));
        Assert.False(blink.IsBlinking);
        Assert.Equal(0, blink.CurrentFrame);
    }

    [Fact]
    public void A_paused_blink_never_comes_until_resumed()
    {
        var eye = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        var blink = AddBlink(eye, 2);
        _room.Step();

        blink.PauseBlink();
        // That is 20 seconds of world time, far more than the 6 seconds in which a resumed blink
        // has to come below.
        _room.World.StepFrames(40, 0.5);
        Assert.False(blink.IsBlinking);

        blink.ResumeBlink();
        var blinked = false;
        for (var i = 0; i < 60; i++)
        {
            _room.World.Step(0.1);
            // Gathered over the steps, since a blink may be over again before the loop ends.
            blinked |= blink.IsBlinking;
        }
        Assert.True(blinked);
    }

    /// <summary>
    /// Each row has a label, a way to make the eye, the number of textures and the one error
    /// expected. The eye is a function so that it is made inside the running test, once its room
    /// exists.
    /// </summary>
    public static TheoryData<string, Func<GameObject>, int, string> Refusals() => new()
    {
        { "no renderer", () => new GameObject("Eye"), 3, "[EyeBlink] 未找到Renderer组件！" },
        { "one texture", () => GameObject.CreatePrimitive(PrimitiveType.Sphere), 1, "[EyeBlink] 需要至少2张眨眼纹理！" },
        { "no texture slot", PlainEye, 3, "[EyeBlink] 材质没有 _MainTex 或 _BaseMap 属性！" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_eye_it_cannot_blink_logs_why_and_disables_the_component(string _, Func<GameObject> eye, int textures, string error)
    {
        var blink = AddBlink(eye(), textures);
        // Capture starts after the component is added and before the step, so the error has to
        // come from that first step. The list must hold this message and no other error.
        using var cap = Log.Capture();

        _room.Step();

        Assert.Equal([error], cap.Of(LogLevel.Error));
        Assert.False(blink.Enabled);
    }

    [Fact]
    public void A_base_map_material_blinks_through_that_slot_and_the_copies_go_with_the_component()
    {
        var eye = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        // This shader has _BaseMap as its only texture property, so the blink has to fall back on
        // that slot.
        eye.GetComponent<Renderer>()!.SharedMaterial = new Material(new Shader("Test/BaseMap", 2000, ShaderProperty.Texture("_BaseMap")));
        var blink = AddBlink(eye, 2);
        _room.Step();
        var material = eye.GetComponent<Renderer>()!.SharedMaterials.Single();

        Assert.Equal("_BaseMap", blink.TexturePropertyName);
        Assert.Equal("eye0", material.GetTexture("_BaseMap")?.Name);

        EngineObject.Destroy(blink);
        // The check waits for a step after Destroy, so that the component's clean-up has run. The
        // material is the component's own copy, and would be left behind if it weren't destroyed
        // too.
        _room.Step();
        Assert.True(material.IsDestroyed);
    }

    private static GameObject PlainEye()
    {
        var eye = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        // The shader declares no properties, so neither of the two texture slots can be found.
        eye.GetComponent<Renderer>()!.SharedMaterial = new Material(new Shader("Test/Plain", 2000));
        return eye;
    }

    [Fact]
    public void A_blink_keeps_the_renderer_s_material_list_unless_something_replaced_it()
    {
        var eye = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        var renderer = eye.GetComponent<Renderer>()!;
        var blink = AddBlink(eye, 3);
        _room.Step();
        var list = renderer.SharedMaterials;
        var own = list.Single();

        blink.ForceBlink();
        _room.World.StepFrames(8);
        // The same list object must still be there: a blink changes the texture inside the
        // material and doesn't assign a new list.
        Assert.Same(list, renderer.SharedMaterials);

        // A different material is put in from outside while the blink is under way; the component
        // must notice and put its own back.
        renderer.SharedMaterials = [new Material(own)];
        _room.World.StepFrames(8);
        Assert.Same(own, renderer.SharedMaterials.Single());
    }
}
