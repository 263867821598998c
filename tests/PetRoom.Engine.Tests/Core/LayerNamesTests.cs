/*
 * Checks that layer names are kept per world. One test loads a scene into one of two worlds and
 * compares their lookups, then steps each in turn to show that the static LayerMask follows the
 * world last stepped. The others cover the names a fresh world has and a scene that uses an
 * unknown layer.
 */
using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Core;

/// <summary>Layer names belong to a world: the engine's own everywhere, the rest as each world's scene names them.</summary>
public sealed class LayerNamesTests
{
    /// <summary>
    /// Index 9 has an empty name and 40 is past the 32 bits of an int mask; the load still succeeds
    /// with both.
    /// </summary>
    private const string Scene = """{"layers": {"8": "GroundLayer", "9": "", "40": "Nowhere"}, "objects": [{"name": "floor", "layer": "GroundLayer"}]}""";

    [Fact]
    public void A_scene_names_layers_in_its_own_world_only()
    {
        using var room = new World(new ManualClock());
        using var other = new World(new ManualClock());
        Assert.True(SceneLoader.LoadFromJson(room, Scene, "test scene"));

        Assert.Equal(8, room.Layers.NameToLayer("GroundLayer"));
        Assert.Equal(8, room.Find("floor")!.Layer);
        Assert.Equal(-1, other.Layers.NameToLayer("GroundLayer"));
        Assert.Equal(string.Empty, room.Layers.LayerToName(9)); // an empty name names nothing
        // 256 for GroundLayer plus 32 for UI gives 288, with Nowhere in the list.
        Assert.Equal((1 << 8) | (1 << 5), room.Layers.GetMask("GroundLayer", "UI", "Nowhere"));

        // The static helpers read the world that runs.
        other.Step(0.1);
        Assert.Equal(-1, LayerMask.NameToLayer("GroundLayer"));
        room.Step(0.1);
        Assert.Equal(8, LayerMask.NameToLayer("GroundLayer"));
        Assert.Equal("GroundLayer", LayerMask.LayerToName(8));
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("FurnitureLayer", -1)]
    public void Every_world_starts_with_the_engine_names_only(string name, int layer)
    {
        using var world = new World(new ManualClock());
        Assert.Equal(layer, world.Layers.NameToLayer(name));
    }

    [Fact]
    public void An_object_naming_a_layer_its_world_does_not_know_is_not_loaded()
    {
        using var world = new World(new ManualClock());
        // This scene has no layers table, so GroundLayer is unknown and the load returns false.
        Assert.False(SceneLoader.LoadFromJson(world, """{"objects": [{"name": "x", "layer": "GroundLayer"}]}""", "test scene"));
    }
}
