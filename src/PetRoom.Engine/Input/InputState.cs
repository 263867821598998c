namespace PetRoom.Engine;

/// <summary>Input of the current frame, taken as a snapshot at the start of the frame.</summary>
public sealed class InputState
{
    internal InputState(World world)
    {
        World = world;
    }

    public World World { get; }
}
