namespace PetRoom.View;

/// <summary>How far a footprint keeps from the floor's edges: low x, high x, and front and back.</summary>
public readonly record struct FloorMargins(float XMin, float XMax, float Z)
{
    public static readonly FloorMargins Default = new(0.25f, 0.1f, 0.5f);
}
