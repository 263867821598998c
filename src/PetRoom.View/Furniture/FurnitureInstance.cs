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

    // The name tests behind the wall and rug answers, kept while the names they read are the same strings: the
    // placement searches ask them of every piece for every piece they place.
    [NonSerialized] private FurnitureNames _classifiedNames;
    [NonSerialized] private bool _wallMounted;
    [NonSerialized] private bool _rug;

    /// <summary>Hangs on a wall: a wall image, a window or a curtain, by the record's names.</summary>
    public bool IsWallMounted
    {
        get
        {
            Classify();
            return _wallMounted;
        }
    }

    /// <summary>Lies flat as a rug, by the record's names or, as the last resort, the object's name.</summary>
    public bool IsRug
    {
        get
        {
            Classify();
            return _rug;
        }
    }

    private void Classify()
    {
        var names = new FurnitureNames(categoryName, categoryCode, typeName, prefabPath, gameObject?.Name);
        if (_classifiedNames.IsSet && _classifiedNames.SameAs(names)) return;
        _wallMounted = FurnitureClassifier.IsWallMounted(categoryName, categoryCode, typeName, prefabPath);
        _rug = FurnitureClassifier.IsRug(categoryName, categoryCode, typeName, prefabPath)
            || (gameObject is not null && FurnitureClassifier.IsRugName(names.ObjectName));
        _classifiedNames = names;
    }
}
