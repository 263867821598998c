using System.Globalization;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Placeholder shapes as records and type-mapping rows write them.</summary>
public static class PrimitiveTypeText
{
    /// <summary>By exact (case-sensitive) name or by its number 0–5; anything else is a cube.</summary>
    public static PrimitiveType Parse(string? primitiveType)
    {
        if (string.IsNullOrEmpty(primitiveType)) return PrimitiveType.Cube;
        foreach (var shape in Enum.GetValues<PrimitiveType>())
            if (string.Equals(shape.ToString(), primitiveType, StringComparison.Ordinal)) return shape;
        return int.TryParse(primitiveType, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && number <= (int)PrimitiveType.Quad
            ? (PrimitiveType)number
            : PrimitiveType.Cube;
    }
}
