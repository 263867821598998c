namespace PetRoom.HostClient;

/// <summary>One pet of "room.init": whose it is and the skin it wears.</summary>
public sealed record ActorRecord
{
    /// <summary>The pet owner's user id; the view matches it against the room's and the viewer's ids.</summary>
    public string? ActorUserId { get; init; }

    /// <summary>Second choice for the owner's user id, read when <see cref="ActorUserId"/> is empty.</summary>
    public string? UserId { get; init; }

    /// <summary>The skin id, for example "default_b" or "dress_pig".</summary>
    public string? PetId { get; init; }

    public string? PetName { get; init; }

    public int? Level { get; init; }

    public Vec3? Position { get; init; }

    /// <summary>Euler angles in degrees.</summary>
    public Vec3? Rotation { get; init; }
}
