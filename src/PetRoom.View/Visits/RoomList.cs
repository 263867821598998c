using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>The door zones of a world by room id; the first zone registered under an id keeps it.</summary>
public sealed class RoomList
{
    private readonly Dictionary<string, EnterRoom> rooms = new(StringComparer.Ordinal);

    /// <summary>The list of <paramref name="world"/>.</summary>
    public static RoomList For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService<RoomList>();
    }

    /// <summary>Adds <paramref name="room"/> under <paramref name="roomId"/>; ignored when the id is taken.</summary>
    public void RegisterRoom(string? roomId, EnterRoom room)
    {
        if (roomId is null) return;
        rooms.TryAdd(roomId, room);
    }

    public void UnregisterRoom(string? roomId)
    {
        if (roomId is not null) rooms.Remove(roomId);
    }

    public EnterRoom? GetRoom(string? roomId)
        => roomId is not null && rooms.TryGetValue(roomId, out var room) && !room.IsDestroyed ? room : null;
}
