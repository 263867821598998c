/*
 * Checks how materials keep property values on top of their shader's defaults, and how renderers
 * share or own materials. A property reads from the material first and from the shader's default
 * otherwise, and copying a material duplicates its values but keeps the same shader and texture
 * objects. On a renderer, reading Material swaps a shared material for a private copy, whereas
 * SharedMaterial hands out whatever sits in the slot.
 */
using System.Numerics;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly World _world = TestWorld.Create();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(Shader.LitName, "_Glossiness")]
    [InlineData(Shader.UnlitName, "_MainTex")]
    [InlineData(Shader.UnlitColorName, "_Color")]
    [InlineData(Shader.OutlineName, "_OutlineWidth")]
    [InlineData(Shader.SpriteGlowName, "_GlowStrength")]
    public void Built_in_shaders_are_found_by_name_with_their_properties(string name, string property)
    {
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        Assert.True(shader.HasProperty(property));
        Assert.True(shader.HasProperty("_Color"));
        // Lookup needs the exact name; one added letter gives null, not an exception or a fallback
        // shader.
        Assert.Null(Shader.Find(name + "X"));
    }

    [Fact]
    public void Unset_properties_read_the_shader_defaults_and_has_property_covers_declared_and_set()
    {
        var m = new Material(Shader.Lit);
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(0.5f, m.GetFloat("_Glossiness"));
        Assert.Null(m.MainTexture);
        Assert.True(m.HasProperty("_MainTex"));
        Assert.False(m.HasProperty("_Extra"));
        // An unknown property reads as 0 without throwing, so HasProperty is what tells a missing
        // value from a stored zero.
        Assert.Equal(0f, m.GetFloat("_Extra"));

        // Setting a name the shader does not declare is allowed and makes HasProperty true. An int
        // and a float are read from the same value, so 3 comes back as 3f.
        m.SetInt("_Extra", 3);
        Assert.True(m.HasProperty("_Extra"));
        Assert.Equal(3f, m.GetFloat("_Extra"));
        m.SetColor("_Tint", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), m.GetVector("_Tint"));
        Assert.Equal(Shader.GeometryQueue, m.RenderQueue);
        m.RenderQueue = 3100;
        Assert.Equal(3100, m.RenderQueue);
    }

    [Fact]
    public void A_copied_material_starts_equal_and_then_stays_apart()
    {
        var texture = new Texture2D(2, 2);
        var original = new Material(Shader.Find(Shader.OutlineName)!) { Name = "sel", Color = Color.Red, RenderQueue = 2500 };
        original.SetFloat("_OutlineWidth", 0.1f);
        original.MainTexture = texture;

        var copy = new Material(original);
        Assert.Equal(("sel", Color.Red, 0.1f, 2500), (copy.Name, copy.Color, copy.GetFloat("_OutlineWidth"), copy.RenderQueue));
        Assert.Same(texture, copy.MainTexture);
        Assert.Same(original.Shader, copy.Shader);

        copy.Color = Color.Blue;
        copy.SetFloat("_OutlineWidth", 0.3f);
        Assert.Equal(Color.Red, original.Color);
        Assert.Equal(0.1f, original.GetFloat("_OutlineWidth"));
    }

    [Fact]
    public void Materials_are_this_renderers_copies_while_shared_materials_are_shared()
    {
        var shared = new Material(Shader.Lit) { Name = "wood", Color = Color.Green };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read makes the copy, adds the suffix to its name and puts it in a's slot; b
        // keeps the original.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Equal("wood (Instance)", own.Name);
        Assert.Same(own, a.Materials[0]); // copied once, not on every read
        Assert.Same(own, a.SharedMaterial);
        own.Color = Color.Red;
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        b.SharedMaterials[0].Color = Color.Yellow; // shared edits reach everyone holding it
        Assert.Equal(Color.Yellow, shared.Color);

        var clone = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        // The clone starts with the very material that a owns, so its first read of Material has
        // to copy again, or recolouring the clone would recolour a.
        Assert.Same(own, clone.SharedMaterial);
        Assert.NotSame(own, clone.Material);
    }

    [Fact]
    public void A_renderer_without_materials_hands_out_a_default_and_refuses_null_slots()
    {
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        Assert.Null(r.SharedMaterial);
        // With an empty slot, reading Material creates a lit default and stores it, which is why
        // SharedMaterial, null just before, then returns the same object.
        Assert.Equal(Shader.LitName, r.Material.Shader.Name);
        Assert.Same(r.Material, r.SharedMaterial);

        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        Assert.Equal(Shader.TransparentQueue, sprite.Material.RenderQueue);

        var before = r.SharedMaterials;
        // One null entry refuses the whole array before anything is stored, so the earlier array
        // instance stays in place.
        Assert.Throws<ArgumentException>(() => r.SharedMaterials = [new Material(Shader.Lit), null!]);
        Assert.Same(before, r.SharedMaterials);
    }
}
