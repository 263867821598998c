using PetRoom.Engine;

namespace PetRoom.View;

// Finding built pieces by id, by object and by type.
public sealed partial class RoomManager
{
    /// <summary>The first piece whose id equals <paramref name="id"/> exactly.</summary>
    public FurnitureInstance? GetFurnitureById(string? id)
    {
        if (id is null) return null;
        foreach (var instance in generatedFurnitureList)
            if (string.Equals(instance.id, id, StringComparison.Ordinal)) return instance;
        return null;
    }

    /// <summary>The first piece whose object is <paramref name="obj"/>, lies under it, or has it underneath.</summary>
    public FurnitureInstance? GetFurnitureByGameObject(GameObject? obj)
    {
        if (obj is null) return null;
        foreach (var instance in generatedFurnitureList)
        {
            if (instance.gameObject is not { } go) continue;
            if (go == obj || go.Transform.IsChildOf(obj.Transform) || obj.Transform.IsChildOf(go.Transform)) return instance;
        }
        return null;
    }

    /// <summary>Every piece whose type name equals <paramref name="typeName"/> exactly.</summary>
    public List<FurnitureInstance> GetFurnitureByType(string? typeName)
    {
        var result = new List<FurnitureInstance>();
        foreach (var instance in generatedFurnitureList)
            if (string.Equals(instance.typeName, typeName, StringComparison.Ordinal)) result.Add(instance);
        return result;
    }

    /// <summary>The built pieces in build order.</summary>
    public IReadOnlyList<FurnitureInstance> GetAllFurniture() => generatedFurnitureList;
}
