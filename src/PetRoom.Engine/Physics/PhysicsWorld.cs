namespace PetRoom.Engine;

/// <summary>The colliders of one world and the queries over them.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }
}
