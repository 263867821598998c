namespace PetRoom.View;

/// <summary>The tags the room scene and its templates give their objects, and the code looks objects up by.</summary>
public static class RoomTags
{
    /// <summary>The viewer's own pet.</summary>
    public const string Player = "Player";

    /// <summary>The visited owner's pet on a visit.</summary>
    public const string GuestPlayer = "GuestPlayer";

    /// <summary>The floor.</summary>
    public const string Ground = "Ground";

    public const string Furniture = "Furniture";
}
