using PetRoom.Engine;

namespace PetRoom.View;

// The decoration session's entry points that room building and the host commands call. The session itself
// (mode switch with snapshot and restore, selection and highlight) comes with the decoration work; until
// then decoration never turns on and these calls change nothing.
public sealed partial class RoomManager
{
    /// <summary>Decoration mode is on; always false until the decoration session exists.</summary>
    public bool IsDecorationEnabled => false;

    /// <summary>User input and the pets' own actions hold still: decoration is on (or still closing).</summary>
    public bool IsPlayerMovementBlocked => IsDecorationEnabled;

    /// <summary>False only in another user's room (a visit); visits do not exist yet, so always true.</summary>
    public bool CanEnableDecoration() => true;

    public void TakeDecorationSnapshot() => Log.Info("[RoomManager] TakeDecorationSnapshot: decoration is not built yet");

    public void SetDecorationEnabled(bool enabled) => Log.Info($"[RoomManager] SetDecorationEnabled({enabled}): decoration is not built yet");

    public void ClearCurrentSelectionHighlight()
    {
        // No selection exists before the decoration session.
    }

    public void SelectFurnitureInstance(FurnitureInstance? instance)
    {
        // Selection comes with the decoration session.
        _ = instance;
    }
}
