using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>What the camera orbits: the floor "diban", else the first "Ground"-tagged object, else nothing (the world origin).</summary>
public static class OrbitCentre
{
    public const string FloorName = "diban";
    public const string GroundTag = "Ground";

    public static GameObject? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Find(FloorName) ?? world.FindWithTag(GroundTag);
    }
}
