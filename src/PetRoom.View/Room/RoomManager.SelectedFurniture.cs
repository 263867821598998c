using PetRoom.Engine;

namespace PetRoom.View;

// The furniture editor tells the room which piece it has selected.
public sealed partial class RoomManager
{
    /// <summary>Stores the id as given (even one no piece has; "" clears it); highlights are not touched.</summary>
    public void SetSelectedFurnitureId(string? id)
    {
        selectedFurnitureId = id ?? string.Empty;
        var piece = string.IsNullOrEmpty(selectedFurnitureId) ? null : GetFurnitureById(selectedFurnitureId);
        Log.Info($"[RoomManager] SetSelectedFurnitureId: '{selectedFurnitureId}', found={piece is not null}, object={piece?.gameObject?.Name ?? "none"}, wall={IsWallMountedFurniture(piece)}");
    }
}
