using System.Collections;
using PetRoom.Engine;

namespace PetRoom.View;

// The decoration session: one switch with a snapshot to roll back to, the pet hidden and the obstacles off while
// the owner edits, and a frame-spread exit that turns the obstacles on, waits for the mesh and brings the pet back.
public sealed partial class RoomManager
{
    public const string RootUIName = "RootUI";

    private bool isDecorationEnabled;
    private bool isDecorationExitFinalizing;
    private Coroutine? decorationExitFinalizeRoutine;
    private List<FurnitureNetData> decorationSnapshot = [];
    private bool hasDecorationSnapshot;
    private GameObject? rootUI;

    /// <summary>Decoration mode is on.</summary>
    public bool IsDecorationEnabled => isDecorationEnabled;

    /// <summary>The exit step is still running: obstacles are back, the pet is not yet.</summary>
    public bool IsDecorationExitFinalizing => isDecorationExitFinalizing;

    /// <summary>Decoration holds the pets still: their input and own behaviours wait while it is true.</summary>
    public bool IsPlayerMovementBlocked => isDecorationEnabled || isDecorationExitFinalizing;

    public bool HasDecorationSnapshot => hasDecorationSnapshot;

    public void SetDecorationEnabled(bool enabled)
    {
        UpdateRootUIVisibility(enabled);
        if (enabled == isDecorationEnabled)
        {
            Log.Debug($"[RoomManager] Ignore repeated decoration state: {enabled}");
            return;
        }
        isDecorationEnabled = enabled;
        Log.Info($"[RoomManager] SetDecorationEnabled: {enabled}");
        if (enabled)
        {
            isDecorationExitFinalizing = false;
            StopDecorationExitTask();
            SetFurnitureNavMeshObstaclesActive(false);
            StopPlayerMovement();
            UpdatePlayerForDecorationMode();
            return;
        }
        ClearSelectedFurnitureId();
        isDecorationExitFinalizing = true;
        StopDecorationExitTask();
        decorationExitFinalizeRoutine = StartCoroutine(FinalizeDecorationExit());
    }

    /// <summary>Developer switch: leaving saves over REST first; entering takes no snapshot.</summary>
    public void ToggleDecoration()
    {
        if (!isDecorationEnabled && !CanEnableDecoration())
        {
            Log.Warning("[RoomManager] ToggleDecoration: decoration is not allowed here");
            return;
        }
        var next = !isDecorationEnabled;
        Log.Info($"[RoomManager] ToggleDecoration: {next}");
        if (!next) SyncFurnitureToServer(null);
        SetDecorationEnabled(next);
    }

    public void TakeDecorationSnapshot()
    {
        decorationSnapshot = CollectCurrentFurnitureData();
        hasDecorationSnapshot = true;
        Log.Info($"[RoomManager] 已保存装修快照: {decorationSnapshot.Count} 件家具");
    }

    /// <summary>Puts the furniture back as the snapshot had it; the caller leaves decoration, whose exit updates the mesh.</summary>
    public void RestoreDecorationSnapshot()
    {
        if (!hasDecorationSnapshot)
        {
            Log.Warning("[RoomManager] 无有效装修快照，跳过回滚(保持当前家具)");
            return;
        }
        ClearAllFurniture();
        foreach (var record in decorationSnapshot) CreateFurnitureFromNetData(record);
        decorationSnapshot = [];
        hasDecorationSnapshot = false;
        Log.Info("[RoomManager] 已回滚装修快照");
    }

    /// <summary>The REST save of the current furniture; <paramref name="callback"/> gets the outcome.</summary>
    public void SyncFurnitureToServer(Action<bool, string>? callback)
    {
        if (World.GetSingleton<FurnitureNetworkManager>() is not { } rest)
        {
            Log.Error("[RoomManager] SyncFurnitureToServer: FurnitureNetworkManager missing");
            callback?.Invoke(false, "FurnitureNetworkManager missing");
            return;
        }
        var records = CollectCurrentFurnitureData(
            skipped => Log.Info($"[RoomManager] SyncFurnitureToServer: skipped {skipped.id}, it has no object"));
        Log.Info($"[RoomManager] SyncFurnitureToServer: {records.Count} pieces");
        rest.SaveFurnitureList(records, (success, message) =>
        {
            if (success) Log.Info("[RoomManager] SyncFurnitureToServer succeeded: " + message);
            else Log.Error("[RoomManager] SyncFurnitureToServer failed: " + message);
            callback?.Invoke(success, message);
        });
    }

    public void StopPlayerMovement()
    {
        if (GetPlayerObject()?.GetComponent<PlayerMove>() is { } move) move.StopMovement();
    }

    public void ResumePlayerMovement()
    {
        if (GetPlayerObject()?.GetComponent<PlayerMove>() is { } move) move.ResumeMovement();
    }

    /// <summary>The pet is shown exactly when decoration mode is off; shown again, it is reset on the mesh.</summary>
    public void UpdatePlayerForDecorationMode()
    {
        // A hidden pet is not found by tag, so the known one is kept while it lives.
        if (!EngineObject.IsAlive(playerObject)) playerObject = World.FindWithTag(RoomTags.Player);
        if (playerObject is null)
        {
            Log.Warning("[RoomManager] UpdatePlayerForDecorationMode: playerObject not found.");
            return;
        }
        var visible = !isDecorationEnabled;
        if (playerObject.ActiveSelf == visible) return;
        playerObject.SetActive(visible);
        Log.Info($"[RoomManager] Player visibility for decoration: visible={visible}");
        if (visible) playerObject.GetComponent<PlayerMove>()?.ResetMovementStateOnNavMesh(false);
    }

    /// <summary>"RootUI" is shown only while decorating.</summary>
    public void UpdateRootUIVisibility(bool visible)
    {
        if (!EngineObject.IsAlive(rootUI)) rootUI = World.FindIncludingInactive(RootUIName);
        if (rootUI is null)
        {
            Log.Warning($"[RoomManager] RootUI not found, expected visible={visible}");
            return;
        }
        if (rootUI.ActiveSelf == visible) return;
        rootUI.SetActive(visible);
        Log.Info($"[RoomManager] RootUI visible={visible}");
    }

    public void SelectFurnitureInstance(FurnitureInstance? instance)
    {
        if (instance?.gameObject is not { IsDestroyed: false } piece)
        {
            Log.Warning("[RoomManager] SelectFurnitureInstance: no piece to select");
            return;
        }
        var wall = IsWallMountedFurniture(instance);
        instance.moveComponent ??= PrepareEditor(piece, instance.id ?? string.Empty, wall);
        instance.moveComponent.SetPlacementSurface(wall ? FurniturePlacementSurface.Wall : FurniturePlacementSurface.Floor);
        instance.moveComponent.SetSelected(true);
        selectedFurnitureId = instance.id ?? string.Empty;
        Log.Info($"[RoomManager] Selected furniture: {piece.Name}, id={selectedFurnitureId}");
    }

    /// <summary>Stores the id as given, even one no piece has; highlights are left alone.</summary>
    public void SetSelectedFurnitureId(string? id)
    {
        selectedFurnitureId = id ?? string.Empty;
        var instance = GetFurnitureById(selectedFurnitureId);
        var name = instance?.gameObject is { IsDestroyed: false } go ? go.Name : "none";
        Log.Info($"[RoomManager] SetSelectedFurnitureId: id={selectedFurnitureId}, found={instance is not null}, object={name}, wall={IsWallMountedFurniture(instance)}");
    }

    public void ClearCurrentSelectionHighlight()
    {
        if (selectedFurnitureId.Length == 0) return;
        if (GetFurnitureById(selectedFurnitureId)?.moveComponent is { } editor)
        {
            editor.SetSelected(false);
            Log.Info($"[RoomManager] Selection highlight cleared: {editor.Name}");
        }
    }

    public void ClearSelectedFurnitureId()
    {
        ClearCurrentSelectionHighlight();
        selectedFurnitureId = string.Empty;
        Log.Info("[RoomManager] Selected furniture id cleared");
    }

    private void StopDecorationExitTask()
    {
        if (decorationExitFinalizeRoutine is null) return;
        StopCoroutine(decorationExitFinalizeRoutine);
        decorationExitFinalizeRoutine = null;
    }

    private IEnumerator FinalizeDecorationExit()
    {
        yield return null;
        World.Physics.SyncTransforms();
        SetFurnitureNavMeshObstaclesActive(true);
        yield return UpdateNavMeshCoroutine();
        UpdatePlayerForDecorationMode();
        ResumePlayerMovement();
        decorationExitFinalizeRoutine = null;
        isDecorationExitFinalizing = false;
        Log.Info("[RoomManager] Decoration exit finished");
    }
}
