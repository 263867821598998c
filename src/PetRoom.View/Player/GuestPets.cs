using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The guest pets in the room: every active pet tagged "GuestPlayer". Stands in for the room visits' guest lookup
/// (RoomEntry.FindAllGuestPlayers), which takes this over once room visits exist.
/// </summary>
internal static class GuestPets
{
    public static GameObject[] All(World world) => world.FindGameObjectsWithTag(RoomTags.GuestPlayer);

    public static GameObject? First(World world)
    {
        var guests = All(world);
        return guests.Length > 0 ? guests[0] : null;
    }
}
