using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// Whole-room rebuilds: clear, build every record in one step, audit the positions a frame later, wait for the
// navigation update, then give the local pet back (unless it is to be left alone).
public sealed partial class RoomManager
{
    private const float AuditTolerance = 0.01f;

    /// <summary>
    /// The rebuild task for the caller to run on this component: replaces all furniture, updates the navigation
    /// mesh, then calls <paramref name="onComplete"/>. With <paramref name="preserveLocalPlayer"/> the local pet is left alone.
    /// </summary>
    public IEnumerator GenerateFurnitureCoroutine(IReadOnlyList<FurnitureNetData?>? netDataList, Action? onComplete, bool preserveLocalPlayer)
    {
        var previousPreserve = preserveLocalPlayerDuringFurnitureRefresh;
        preserveLocalPlayerDuringFurnitureRefresh = previousPreserve || preserveLocalPlayer;
        ShowLoadingUI();
        EnsureFurnitureParent();
        var handleLocalPlayer = ShouldHandleLocalPlayerForFurnitureRefresh(preserveLocalPlayer);
        if (handleLocalPlayer && !IsDecorationEnabled) SetLocalPlayerActive(false);
        ClearAllFurniture();
        var expected = BuildAll(netDataList);

        yield return AuditFurniturePositions("furniture.generate", expected);
        yield return UpdateNavMeshCoroutine();

        HideLoadingUI();
        if (IsDecorationEnabled)
        {
            Log.Info("[RoomManager] Furniture generated during decoration. Player remains unchanged.");
        }
        else if (handleLocalPlayer)
        {
            SetLocalPlayerActive(true);
            CheckAndAdjustPlayerPositionAfterFurnitureGenerated();
        }
        else
        {
            Log.Info("[RoomManager] Furniture generated while visiting. Local Player remains unchanged.");
        }
        preserveLocalPlayerDuringFurnitureRefresh = previousPreserve;
        onComplete?.Invoke();
    }

    /// <summary>Starts <see cref="GenerateFurnitureCoroutine"/> on this component.</summary>
    public void GenerateFurnitureFromNetDataList(IReadOnlyList<FurnitureNetData?>? netDataList, Action? onComplete, bool preserveLocalPlayer)
        => StartCoroutine(GenerateFurnitureCoroutine(netDataList, onComplete, preserveLocalPlayer));

    /// <summary>The rebuild for a furniture list fetched over REST.</summary>
    public void OnFurnitureDataLoaded(IReadOnlyList<FurnitureNetData?>? netDataList)
    {
        EnsureFurnitureParent();
        if (ShouldHandleLocalPlayerForFurnitureRefresh(false)) SetLocalPlayerActive(false);
        ClearAllFurniture();
        if (netDataList is null || netDataList.Count == 0) Log.Warning("[RoomManager] Furniture data loaded, but the list is empty");
        var expected = BuildAll(netDataList);
        StartCoroutine(AuditFurniturePositions("room.init", expected));
        StartCoroutine(FinishFurnitureInitAfterNavMesh());
    }

    /// <summary>The task run after one piece was added, replaced or restored: waits for the navigation update, then gives the pet back.</summary>
    public IEnumerator FinishAddFurnitureAfterNavMesh()
    {
        yield return UpdateNavMeshCoroutine();
        if (IsDecorationEnabled)
        {
            Log.Info("[RoomManager] Furniture updated during decoration. Player remains unchanged.");
        }
        else if (ShouldHandleLocalPlayerForFurnitureRefresh(false))
        {
            SetLocalPlayerActive(true);
            CheckAndAdjustPlayerPositionAfterFurnitureGenerated();
        }
        else
        {
            Log.Info("[RoomManager] Furniture updated while visiting. Local Player remains unchanged.");
        }
        Log.Info("[RoomManager] NavMesh build finished");
    }

    /// <summary>True only when nothing asks to keep the local pet and the room shown is the viewer's own.</summary>
    public bool ShouldHandleLocalPlayerForFurnitureRefresh(bool preserveLocalPlayer)
        => !preserveLocalPlayer && !preserveLocalPlayerDuringFurnitureRefresh && IsInMyRoom();

    private IEnumerator FinishFurnitureInitAfterNavMesh()
    {
        yield return UpdateNavMeshCoroutine();
        HideLoadingUI();
        if (ShouldHandleLocalPlayerForFurnitureRefresh(false))
        {
            SetLocalPlayerActive(true);
            CheckAndAdjustPlayerPositionAfterFurnitureGenerated();
        }
        else
        {
            Log.Info("[RoomManager] Furniture init finished while visiting. Local Player remains unchanged.");
        }
    }

    /// <summary>Builds every record in order within this step; returns the input position of each id (a later record wins).</summary>
    private Dictionary<string, Vector3> BuildAll(IReadOnlyList<FurnitureNetData?>? netDataList)
    {
        var expected = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        if (netDataList is null) return expected;
        BeginBuildFootprints();
        try
        {
            BuildEach(netDataList, expected);
        }
        finally
        {
            EndBuildFootprints();
        }
        return expected;
    }

    private void BuildEach(IReadOnlyList<FurnitureNetData?> netDataList, Dictionary<string, Vector3> expected)
    {
        foreach (var data in netDataList)
        {
            if (data is null) continue;
            if (!string.IsNullOrEmpty(data.id)) expected[data.id] = data.GetPosition();
#pragma warning disable CA1031 // one bad record must not stop the rebuild or its completion
            try
            {
                CreateFurnitureFromNetData(data);
            }
            catch (Exception ex)
            {
                Log.Error($"[RoomManager] Failed to build furniture id={data.id}, type={data.typeName}: {ex.Message}");
            }
#pragma warning restore CA1031
        }
    }

    /// <summary>One frame after a build, logs how far each piece ended from its input position; it only logs.</summary>
    private IEnumerator AuditFurniturePositions(string source, Dictionary<string, Vector3> expected)
    {
        yield return null;
        World.Physics.SyncTransforms();
        if (expected.Count == 0)
        {
            Log.Info("[RoomManager][FurniturePositionAudit] source=" + source + ", no expected positions to audit.");
            yield break;
        }
        foreach (var instance in generatedFurnitureList)
        {
            if (instance.gameObject is not { IsDestroyed: false } go || string.IsNullOrEmpty(instance.id)) continue;
            var final = go.Transform.Position;
            if (!expected.TryGetValue(instance.id, out var input))
            {
                Log.Warning($"[RoomManager][FurniturePositionAudit] source={source}, id={instance.id}, no expected input position, final={FormatVector(final)}");
                continue;
            }
            var delta = FloorGeometry.HorizontalDistance(input, final);
            var status = delta <= AuditTolerance ? "OK" : "XZ_CHANGED";
            if (Log.IsEnabled(LogLevel.Debug))
            {
                Log.Debug($"[RoomManager][FurniturePositionAudit] source={source}, status={status}, id={instance.id}, type={instance.typeName}, "
                    + $"expectedXZ=({input.X:F3}, {input.Z:F3}), final={FormatVector(final, "F3")}, xzDelta={delta:F3}");
            }
        }
    }

    // Showing the loading overlay is a hook; the host's own overlay covers the build.
    private static void ShowLoadingUI()
    {
    }

    private void HideLoadingUI()
    {
        if (loadingUI is { IsDestroyed: false }) loadingUI.SetActive(false);
    }

    private void SetLocalPlayerActive(bool active)
    {
        if (playerObject is { IsDestroyed: false }) playerObject.SetActive(active);
    }
}
