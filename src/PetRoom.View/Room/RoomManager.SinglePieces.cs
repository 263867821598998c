using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Adding, replacing and removing single pieces by id, and clearing the room.
public sealed partial class RoomManager
{
    /// <summary>Adds a piece of a type at the origin (it is then grounded and pushed free); an existing id is replaced instead.</summary>
    public FurnitureInstance? AddFurniture(string? id, string? typeName)
    {
        if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(typeName))
        {
            Log.Warning($"[RoomManager] AddFurniture needs an id and a type: id={id}, type={typeName}");
            return null;
        }
        if (GetFurnitureById(id) is not null) return ReplaceFurniture(id, typeName);
        EnsureFurnitureParent();
        CreateFurnitureFromNetData(NewFurnitureRecord(id, typeName, Vector3.Zero, 0f));
        StartCoroutine(FinishAddFurnitureAfterNavMesh());
        return GetFurnitureById(id);
    }

    /// <summary>Rebuilds the piece with this id as another type at the same place and turn; a missing id is added instead.</summary>
    public FurnitureInstance? ReplaceFurniture(string? id, string? newTypeName)
    {
        if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(newTypeName))
        {
            Log.Warning($"[RoomManager] ReplaceFurniture needs an id and a type: id={id}, type={newTypeName}");
            return null;
        }
        var existing = GetFurnitureById(id);
        if (existing is null) return AddFurniture(id, newTypeName);
        var position = Vector3.Zero;
        var rotation = 0f;
        if (existing.gameObject is { IsDestroyed: false } old)
        {
            (position, rotation) = PlacedPose(existing, old);
            Destroy(old);
        }
        generatedFurnitureList.Remove(existing);
        EnsureFurnitureParent();
        // Not looked up by id: a duplicate of the id listed earlier would be found instead of the new piece.
        var created = CreateFurnitureFromNetData(NewFurnitureRecord(id, newTypeName, position, rotation));
        StartCoroutine(FinishAddFurnitureAfterNavMesh());
        Log.Info($"[RoomManager] Replaced furniture: id={id}, type={existing.typeName} -> {newTypeName}");
        return created;
    }

    /// <summary>Destroys and unlists every piece with this exact id; returns how many went.</summary>
    public int RemoveFurnitureInstancesById(string? id, bool updateNavMesh)
    {
        if (string.IsNullOrEmpty(id)) return 0;
        var removed = 0;
        for (var i = generatedFurnitureList.Count - 1; i >= 0; i--)
        {
            var instance = generatedFurnitureList[i];
            if (!string.Equals(instance.id, id, StringComparison.Ordinal)) continue;
            Destroy(instance.gameObject);
            generatedFurnitureList.RemoveAt(i);
            removed++;
        }
        if (removed == 0) return 0;
        if (selectedFurnitureId == id) selectedFurnitureId = string.Empty;
        Log.Info($"[RoomManager] Removed furniture: id={id}, count={removed}");
        if (updateNavMesh) UpdateNavMeshIfNeeded();
        return removed;
    }

    public bool DeleteFurnitureById(string? id)
    {
        var removed = RemoveFurnitureInstancesById(id, true);
        if (removed == 0) Log.Warning($"[RoomManager] DeleteFurnitureById: no furniture with id={id}");
        return removed > 0;
    }

    public bool DeleteFurniture(FurnitureInstance? instance)
    {
        if (instance is null || !generatedFurnitureList.Contains(instance))
        {
            Log.Warning("[RoomManager] DeleteFurniture: furniture is not in the room");
            return false;
        }
        return DeleteFurnitureById(instance.id);
    }

    public bool DeleteFurnitureByGameObject(GameObject? obj)
    {
        var instance = GetFurnitureByGameObject(obj);
        if (instance is null)
        {
            Log.Warning($"[RoomManager] DeleteFurnitureByGameObject: no furniture for {obj?.Name ?? "none"}");
            return false;
        }
        return DeleteFurnitureById(instance.id);
    }

    /// <summary>Destroys every built piece and empties the list; the navigation mesh is left to the caller.</summary>
    public void ClearAllFurniture()
    {
        selectedFurnitureId = string.Empty;
        var count = generatedFurnitureList.Count;
        foreach (var instance in generatedFurnitureList) Destroy(instance.gameObject);
        generatedFurnitureList.Clear();
        Log.Debug($"[RoomManager] Cleared all furniture: count={count}");
    }

    /// <summary>Where a built piece stands and its turn: the X Euler angle for a wall-mounted piece, else the Y angle.</summary>
    private static (Vector3 Position, float RotationY) PlacedPose(FurnitureInstance instance, GameObject piece)
    {
        var euler = piece.Transform.EulerAngles;
        return (piece.Transform.Position, IsWallMountedFurniture(instance) ? euler.X : euler.Y);
    }

    /// <summary>A fresh record of a type, filled from its type mapping when there is one.</summary>
    private FurnitureNetData NewFurnitureRecord(string id, string typeName, Vector3 position, float rotationY)
        => FurnitureTypeMappingTable.NewRecord(id, typeName, position, rotationY, typeMappingDict.GetValueOrDefault(typeName));
}
