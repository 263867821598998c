using System.Numerics;

namespace PetRoom.View;

/// <summary>One piece of furniture as data, as it travels between the host, the REST client, generation and the save document.</summary>
[Serializable]
public sealed class FurnitureNetData
{
    /// <summary>Identifier within the room; pieces are found and removed by it. Records without one are never built.</summary>
    public string? id;
    /// <summary>Records without a type name are never built.</summary>
    public string? typeName;
    public string? categoryCode;
    public string? categoryName;
    /// <summary>Template path (normalised before loading); empty builds a primitive placeholder.</summary>
    public string? prefabPath;
    /// <summary>Placeholder shape name: "Sphere", "Capsule", "Cylinder", "Cube", "Plane" or "Quad".</summary>
    public string? primitiveType;
    public float scaleX = 1f;
    public float scaleY = 1f;
    public float scaleZ = 1f;
    public float posX;
    public float posY;
    public float posZ;
    /// <summary>Degrees: the turn about the vertical axis for floor furniture, about the X axis for wall furniture.</summary>
    public float rotationY;
    /// <summary>False: known but not placed; generation skips it.</summary>
    public bool isInScene = true;

    public Vector3 GetPosition() => new(posX, posY, posZ);

    public Vector3 GetScale() => new(scaleX, scaleY, scaleZ);
}
