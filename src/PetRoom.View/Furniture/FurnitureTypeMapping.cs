using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>One row of the furniture type-mapping table.</summary>
[Serializable]
public sealed class FurnitureTypeMapping
{
    /// <summary>Key of the row (exact, case-sensitive).</summary>
    public string? typeName;
    public string? furnitureType;
    public string? categoryCode;
    public string? categoryName;
    public string? prefabPath;
    /// <summary>The loaded template, when there is one.</summary>
    public GameObject? prefab;
    public PrimitiveType primitiveType = PrimitiveType.Cube;
    public Vector3 localScale = Vector3.One;
}
