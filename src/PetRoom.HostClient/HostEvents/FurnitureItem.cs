namespace PetRoom.HostClient;

/// <summary>One furniture piece as the host describes it; only the keys that are set are sent.</summary>
public sealed record FurnitureItem
{
    public string? FurnitureId { get; init; }

    public string? FurnitureType { get; init; }

    /// <summary>Second choice for the piece's id, read when <see cref="FurnitureId"/> is empty.</summary>
    public string? Id { get; init; }

    public string? TypeName { get; init; }

    public string? CategoryCode { get; init; }

    public string? CategoryName { get; init; }

    /// <summary>The template the view builds the piece from, for example "Prefabs/Furniture/Bed".</summary>
    public string? PrefabPath { get; init; }

    public string? PrimitiveType { get; init; }

    public Vec3? LocalScale { get; init; }

    public Vec3? Scale { get; init; }

    public float? ScaleX { get; init; }

    public float? ScaleY { get; init; }

    public float? ScaleZ { get; init; }

    public float? PosX { get; init; }

    public float? PosY { get; init; }

    public float? PosZ { get; init; }

    public float? RotationY { get; init; }

    public bool? IsInScene { get; init; }

    public Vec3? Position { get; init; }

    /// <summary>Only its y is used.</summary>
    public Vec3? Rotation { get; init; }
}
