using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>An id and a message for a click on a piece; the id falls back to the piece editor's.</summary>
public sealed class FurnitureInteractable : Behaviour
{
    [SerializeField] private string furnitureId = string.Empty;
    public string interactMessage = "点击了家具";

    protected override void OnEnable()
    {
        if (furnitureId.Length == 0 && GetComponent<EditRoomMoveObject>() is { } editor) furnitureId = editor.GetFurnitureId();
    }

    public void OnClick(GameObject? agent)
    {
        _ = agent;
        Log.Info("[交互] " + interactMessage + ": " + Name + ", ID: " + furnitureId);
    }

    public void SetFurnitureId(string? id) => furnitureId = id ?? string.Empty;

    public string GetFurnitureId() => furnitureId;
}
