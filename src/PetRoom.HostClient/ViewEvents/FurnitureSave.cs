namespace PetRoom.HostClient;

/// <summary>"room.furniture.save": the furniture document after decorating, in <see cref="ViewEvent.DataJson"/>; answer with <see cref="FurnitureSaveResult"/>.</summary>
public sealed record FurnitureSave : ViewEvent;
