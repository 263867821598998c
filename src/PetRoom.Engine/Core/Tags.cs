namespace PetRoom.Engine;

/// <summary>The tag names the scene uses.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string GuestPlayer = "GuestPlayer";
    public const string Ground = "Ground";
    public const string Furniture = "Furniture";

    public static readonly IReadOnlyList<string> All = [Untagged, MainCamera, Player, GuestPlayer, Ground, Furniture];
}
