namespace PetRoom.HostClient;

/// <summary>
/// "room.init": show a room. Answered by <see cref="RoomInitSuccess"/> or <see cref="RoomInitFailed"/>.
/// A null <see cref="FurnitureList"/> leaves the room's furniture as it is; an empty one clears it.
/// </summary>
public sealed record RoomInit() : HostEvent("room.init")
{
    public const string OwnerMode = "owner";
    public const string VisitMode = "visit";

    /// <summary>The room owner's user id (required).</summary>
    public string? RoomUserId { get; init; }

    /// <summary>The person using the view: the owner in the own room, the visitor in a visit.</summary>
    public string? CurrentUserId { get; init; }

    /// <summary>"owner" for the viewer's own room; anything else is a visit.</summary>
    public string? Mode { get; init; } = OwnerMode;

    public bool? CanDecorate { get; init; }

    public IReadOnlyList<FurnitureItem>? FurnitureList { get; init; }

    public IReadOnlyList<ActorRecord>? Actors { get; init; }

    /// <summary>The owner's pet, used when <see cref="Actors"/> has none for the owner.</summary>
    public ActorRecord? RoomOwner { get; init; }

    /// <summary>The visitor's pet, used when <see cref="Actors"/> has none for the viewer.</summary>
    public ActorRecord? Visitor { get; init; }

    /// <summary>The chat's visitor id, when it differs from <see cref="CurrentUserId"/>.</summary>
    public string? VisitorUserId { get; init; }

    /// <summary>The chat turn to start from.</summary>
    public int? Epoch { get; init; }

    /// <summary>The viewer's own room with one pet of the owner's.</summary>
    public static RoomInit OwnRoom(string userId, string petId, string? petName = null, IReadOnlyList<FurnitureItem>? furniture = null) => new()
    {
        RoomUserId = userId,
        CurrentUserId = userId,
        Mode = OwnerMode,
        FurnitureList = furniture ?? [],
        Actors = [new ActorRecord { ActorUserId = userId, PetId = petId, PetName = petName }],
    };
}
