using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The guest pets in the room: every active pet tagged "GuestPlayer". Stands in for the room visits' guest lookup
/// (RoomEntry.FindAllGuestPlayers), which takes this over once room visits exist.
/// </summary>
internal static class GuestPets
{
    public static GameObject[] All() => GameObject.FindGameObjectsWithTag(RoomTags.GuestPlayer);

    public static GameObject? First()
    {
        var guests = All();
        return guests.Length > 0 ? guests[0] : null;
    }
}
