using PetRoom.Engine;

namespace PetRoom.Testing;

/// <summary>Worlds for tests whose script, between frames, uses the static helpers (Time, Physics, GameObject.Find…).</summary>
internal static class TestWorld
{
    /// <summary>
    /// A world on <paramref name="clock"/> (a new manual clock when none is given), made current on this thread:
    /// the test thread is the one driving it, as the app's loop drives its own.
    /// </summary>
    public static World Create(IClock? clock = null, AssetDatabase? assets = null)
    {
        var world = new World(clock ?? new ManualClock());
        if (assets is not null) world.Assets = assets;
        world.MakeCurrent();
        return world;
    }

    /// <summary>Names the room scene's layers in <paramref name="world"/>, for fixtures that build a room without loading the scene.</summary>
    public static World WithRoomLayers(this World world)
    {
        world.Layers.Define(8, "GroundLayer");
        world.Layers.Define(9, "FurnitureLayer");
        world.Layers.Define(10, "FurnitureALayer");
        return world;
    }
}
