using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The per-piece furniture editor every built piece carries: which piece it is, whether it sits on the floor or
/// a wall, its selection, and (in decoration mode) selecting, dragging and turning it. The geometry lives in
/// plain classes (FloorClamp, DragSlide, DropResolution, WallSlide, YawStep).
/// </summary>
public sealed partial class EditRoomMoveObject : Behaviour
{
    public const string FurnitureALayerName = "FurnitureALayer";
    public const string GroundLayerName = "GroundLayer";

    /// <summary>The floor's layers, set by generation; informational only.</summary>
    [SerializeField] private LayerMask groundLayer = LayerMask.Everything;

    [SerializeField] private float dragThreshold = DragStartRule.DefaultThreshold;
    [SerializeField] private float edgeOffsetXMin = FloorMargins.Default.XMin;
    [SerializeField] private float edgeOffsetXMax = FloorMargins.Default.XMax;
    [SerializeField] private float edgeOffsetZ = FloorMargins.Default.Z;
    [SerializeField] private Vector3 editorInitialPosition;

    [SerializeField] private string furnitureId = string.Empty;

    [SerializeField] private FurniturePlacementSurface placementSurface = FurniturePlacementSurface.Floor;

    private Camera? mainCam;
    private bool isDragging;
    private bool isSelected;
    private bool isOverlapWarning;
    private Vector3 dragStartScreenPos;
    private Vector3 savedPosition;
    private Quaternion savedRotation = Quaternion.Identity;
    private Vector3 lastValidDragPosition;

    /// <summary>A drag is in progress.</summary>
    public bool IsDragging => isDragging;

    /// <summary>The piece overlaps another (red outline).</summary>
    public bool IsOverlapWarning => isOverlapWarning;

    /// <summary>The last position a drag or drop reached without overlap.</summary>
    public Vector3 LastValidDragPosition => lastValidDragPosition;

    /// <summary>Pointer travel, in screen pixels, before a press becomes a drag.</summary>
    public float DragThreshold { get => dragThreshold; set => dragThreshold = value; }

    /// <summary>How far footprints keep from the floor's edges.</summary>
    public FloorMargins Margins
    {
        get => new(edgeOffsetXMin, edgeOffsetXMax, edgeOffsetZ);
        set => (edgeOffsetXMin, edgeOffsetXMax, edgeOffsetZ) = (value.XMin, value.XMax, value.Z);
    }

    /// <summary>Design-time home position; zero takes the placement at the first frame.</summary>
    public Vector3 EditorInitialPosition { get => editorInitialPosition; set => savedPosition = editorInitialPosition = value; }

    protected override void Awake()
    {
        savedPosition = editorInitialPosition;
        savedRotation = Transform.Rotation;
    }

    protected override void Start()
    {
        mainCam = Camera.MainOf(World);
        if (!DragSlide.IsZero(savedPosition)) return;
        savedPosition = Transform.Position;
        savedRotation = Transform.Rotation;
        // Every built piece passes here at its first frame: detail, not news.
        Log.Debug($"[位置] 未设置编辑器初始位置，使用当前位置: {savedPosition}");
    }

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

    public bool IsSelected() => isSelected;

    public void SetSelected(bool selected)
    {
        if (isSelected == selected) return;
        isSelected = selected;
        RefreshHighlight();
        Log.Info("[选择] " + Name + " 选中标记: " + (selected ? "Yes" : "No"));
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        Log.Debug($"[位置] {Name} 设置位置: {position}, 旋转: {QuaternionX.ToEuler(rotation)}");
    }

    /// <summary>Back to the home placement, deselected.</summary>
    public void ResetToInitialPosition()
    {
        Transform.SetPositionAndRotation(savedPosition, savedRotation);
        SetSelected(false);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[位置] 重置到初始位置: {0}, 旋转: {1}", savedPosition, QuaternionX.ToEuler(savedRotation)));
    }

    /// <summary>A click from an interaction agent: in decoration mode this piece joins the selection.</summary>
    public void OnClick(GameObject? agent)
    {
        _ = agent;
        Log.Info("[交互] 点击了家具: " + Name + ", ID: " + furnitureId);
        if (Room is not { IsDecorationEnabled: true } room) return;
        room.SetSelectedFurnitureId(furnitureId);
        SetSelected(true);
    }

    /// <summary>The outline follows the selection and the overlap warning; drawing it belongs to the highlight.</summary>

    private RoomManager? Room => World.GetSingleton<RoomManager>();

    private Camera? MainCamera()
    {
        if (!IsAlive(mainCam)) mainCam = Camera.MainOf(World);
        return mainCam;
    }
}
