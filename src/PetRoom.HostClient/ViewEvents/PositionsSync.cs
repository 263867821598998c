/*
 * Carries one room's pet places as a list of ActorPosition, empty unless set.
 */
namespace PetRoom.HostClient;

/// <summary>"room.positions.sync": where the pets stand.</summary>
public sealed record PositionsSync : ViewEvent
{
    public string RoomUserId { get; init; } = string.Empty;

    public IReadOnlyList<ActorPosition> Actors { get; init; } = [];
}
