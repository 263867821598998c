namespace PetRoom.HostClient;

/// <summary>One pet's place in <see cref="PositionsSync"/>.</summary>
public sealed record ActorPosition
{
    public string ActorUserId { get; init; } = string.Empty;

    public Vec3 Position { get; init; } = new(0, 0, 0);

    public Vec3 Rotation { get; init; } = new(0, 0, 0);
}
