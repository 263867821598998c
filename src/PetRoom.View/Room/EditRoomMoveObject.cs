using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The per-piece editor component every built piece carries: which piece it is, whether it sits on the floor
/// or a wall, and the floor's layer mask. Dragging and turning come with decoration mode.
/// </summary>
public sealed partial class EditRoomMoveObject : Behaviour
{
    public const string FurnitureALayerName = "FurnitureALayer";

    /// <summary>The floor's layers, set by generation; informational only.</summary>
    [SerializeField] private LayerMask groundLayer = LayerMask.Everything;

    [SerializeField] private string furnitureId = string.Empty;

    [SerializeField] private FurniturePlacementSurface placementSurface = FurniturePlacementSurface.Floor;

    public void SetFurnitureId(string? id)
    {
        furnitureId = id ?? string.Empty;
        Log.Info("[FurnitureId] " + Name + " 设置 furnitureId = '" + furnitureId + "'");
    }

    public string GetFurnitureId() => furnitureId;

    public void SetPlacementSurface(FurniturePlacementSurface surface)
    {
        placementSurface = surface;
        Log.Info($"[FurniturePlacement] {Name} placementSurface={surface}");
    }

    public FurniturePlacementSurface GetPlacementSurface() => placementSurface;

    public void SetGroundLayer(LayerMask mask) => groundLayer = mask;

    public LayerMask GetGroundLayer() => groundLayer;
}
