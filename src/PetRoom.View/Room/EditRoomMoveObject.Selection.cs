using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Whether this piece is the selected one, and whether it overlaps another; both show as its outline.</summary>
public sealed partial class EditRoomMoveObject
{
    private bool isSelected;

    private bool isOverlapWarning;

    public void SetSelected(bool selected)
    {
        if (isSelected == selected) return;
        isSelected = selected;
        RefreshHighlight();
        Log.Info("[选择] " + Name + " 选中标记: " + (selected ? "Yes" : "No"));
    }

    public bool IsSelected() => isSelected;
}
