using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>One built piece of furniture in the room's furniture list, tying its record to its scene object.</summary>
[Serializable]
public sealed class FurnitureInstance
{
    public string? id;
    public string? typeName;
    public string? categoryCode;
    public string? categoryName;
    /// <summary>As the record gave it, not re-normalised.</summary>
    public string? prefabPath;
    public string? primitiveType;
    /// <summary>The record's scale as given, before a zero scale is substituted.</summary>
    public Vector3 localScale;
    /// <summary>The built object, a child of the furniture parent; destroyed with the instance.</summary>
    public GameObject? gameObject;
    /// <summary>The piece's editor component on <see cref="gameObject"/>.</summary>
    public EditRoomMoveObject? moveComponent;
}
