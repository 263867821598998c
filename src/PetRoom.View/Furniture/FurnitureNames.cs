namespace PetRoom.View;

/// <summary>
/// The names a piece is classified by, compared by reference: the same strings give the same answers, so a
/// classification stays valid until one of them is replaced.
/// </summary>
internal readonly struct FurnitureNames(string? categoryName, string? categoryCode, string? typeName, string? prefabPath, string? objectName)
{
    private readonly string? _categoryName = categoryName;
    private readonly string? _categoryCode = categoryCode;
    private readonly string? _typeName = typeName;
    private readonly string? _prefabPath = prefabPath;

    public string? ObjectName { get; } = objectName;

    /// <summary>False for the default value, which stands for "not classified yet".</summary>
    public bool IsSet { get; } = true;

    public bool SameAs(in FurnitureNames other)
        => ReferenceEquals(_categoryName, other._categoryName)
            && ReferenceEquals(_categoryCode, other._categoryCode)
            && ReferenceEquals(_typeName, other._typeName)
            && ReferenceEquals(_prefabPath, other._prefabPath)
            && ReferenceEquals(ObjectName, other.ObjectName);
}
