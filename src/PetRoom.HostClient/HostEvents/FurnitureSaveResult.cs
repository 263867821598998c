namespace PetRoom.HostClient;

/// <summary>"room.furniture.save.result": the host's verdict on a saved document; success ends decorating.</summary>
public sealed record FurnitureSaveResult() : HostEvent("room.furniture.save.result")
{
    public bool Success { get; init; }

    public string? Message { get; init; }
}
