namespace PetRoom.View;

/// <summary>The floor's extent in x and z, in world metres.</summary>
public readonly record struct FloorRect(float MinX, float MaxX, float MinZ, float MaxZ)
{
    /// <summary>The floor assumed when the scene has none: 9 m square around the origin.</summary>
    public static readonly FloorRect Fallback = new(-4.5f, 4.5f, -4.5f, 4.5f);
}
