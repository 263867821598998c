using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The room's singleton: turns furniture records into scene objects, keeps the built pieces in build order,
/// answers lookups on them and keeps the navigation mesh in step with them.
/// </summary>
public sealed partial class RoomManager : SingletonBehaviour<RoomManager>
{
    /// <summary>Parent of every built piece; made as "GeneratedFurniture" under this object when absent.</summary>
    public Transform? furnitureParent;

    /// <summary>At start-up, fetch the furniture list over REST instead of waiting for the host.</summary>
    public bool loadFurnitureFromNetworkOnStart;

    /// <summary>While true, a rebuild leaves the local pet alone.</summary>
    public bool preserveLocalPlayerDuringFurnitureRefresh;

    /// <summary>Render layer of floor furniture; 0 means not configured.</summary>
    public int furnitureLayer;

    /// <summary>The local pet (tag "Player").</summary>
    public GameObject? playerObject;

    /// <summary>Optional loading overlay, hidden when a build finishes.</summary>
    public GameObject? loadingUI;

    // Built pieces in build order, which is also the order of the save document.
    private readonly List<FurnitureInstance> generatedFurnitureList = [];

    private string selectedFurnitureId = string.Empty;


    public IReadOnlyList<FurnitureInstance> GeneratedFurnitureList => generatedFurnitureList;

    public int FurnitureLayer => furnitureLayer;

    public string SelectedFurnitureId => selectedFurnitureId;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        AndroidFrameRateController.EnsureExists(World);
        UpdateRootUIVisibility(false);
    }

    protected override void Start()
    {
        // Scene objects loaded after Awake may include "RootUI".
        UpdateRootUIVisibility(false);
        Log.Debug($"[RoomManager] Furniture layer: {furnitureLayer} ({LayerMask.LayerToName(furnitureLayer)})");
#pragma warning disable CA1031 // start-up must go on to tell the host the view is up; the mesh is retried before the next update
        try
        {
            EnsureNavMeshSurface();
            ConfigureExistingFurnitureNavMeshObstacles();
        }
        catch (Exception ex)
        {
            Log.Error($"[RoomManager] Navigation set-up failed: {ex.Message}");
        }
#pragma warning restore CA1031
        if (loadFurnitureFromNetworkOnStart)
            LoadFurnitureData();
        else
            Log.Debug("[RoomManager] Furniture comes from the host; no REST load at start-up.");
        InitializePlayer();
        AndroidRoomBridge.Instance?.SendUnityReady();
    }


    /// <summary>A vector as "(x, y, z)" with each component in <paramref name="format"/>, for log lines.</summary>
    internal static string FormatVector(Vector3 v, string format = "F2")
        => $"({v.X.ToString(format)}, {v.Y.ToString(format)}, {v.Z.ToString(format)})";

    internal static string FormatBounds(Bounds b)
        => $"Center: {FormatVector(b.Center)}, Extents: {FormatVector(b.Extents)}";
}
