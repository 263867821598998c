namespace PetRoom.Engine;

/// <summary>How the JSON mapping treats values of one type.</summary>
internal enum JsonKind
{
    Unsupported,
    String,
    Bool,
    Integer,
    Single,
    Double,
    Decimal,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    List,
    Array,
    Record,
}
