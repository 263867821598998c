namespace PetRoom.Engine;

/// <summary>Mouse button numbers for the input getters.</summary>
public static class MouseButton
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Middle = 2;

    public const int Count = 3;
}
