using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The developer pet list: one row per mock pet; a click on another pet's row visits its room through the scene's
/// <see cref="RoomEntry"/>, a click on the own pet's row comes back home. It sits under "RootUI" beside the
/// decoration panel. The row rules are in <see cref="PetList"/>.
/// </summary>
public sealed partial class ListUI : Behaviour
{
    public const float RowHeight = 50f;
    public const string DecorationWarning = "[ListUI] 无法访问他人房间：当前正在装修模式中，请先退出装修模式";
    public const string MissingRoomEntryError = "[ListUI] RoomEntry未设置，无法访问他人房间";

    public List<PetData> petList = [];
    public string myPetName = MyPlayerManager.DefaultPetName;
    public int fontSize = 24;
    public float spacing = 10f;
    public Color normalColor = Color.White;
    public Color selectedColor = new(1f, 0f, 0f, 1f);
    public Color myPetColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The room entry visits go through; the scene's one when unset.</summary>
    public RoomEntry? roomEntry;

    private readonly List<Row> rows = [];
    private Row? currentRow;

    public IReadOnlyList<Row> Rows => rows;

    /// <summary>The row clicked last, or null before any click.</summary>
    public Row? CurrentRow => currentRow;

    protected override void Awake() => roomEntry ??= World.FindObjectOfType<RoomEntry>();

    protected override void Start()
    {
        if (petList.Count == 0) petList.AddRange(PetList.MockPets());
        for (var i = 0; i < petList.Count; i++) rows.Add(CreateRow(i, petList[i]));
        PaintRows();
    }

    protected override void OnDisable() => HideNotice();

    /// <summary>Picks <paramref name="row"/> (painted as selected, the others plain) and enters its pet's room.</summary>
    public void OnRowClicked(Row? row)
    {
        if (row is null) return;
        currentRow = row;
        PaintRows();
        EnterPetRoom(row.pet);
    }

    /// <summary>
    /// The own pet ends a visit entered here and frees the decoration switch; another pet's room is visited, unless
    /// decorating (refused with a notice) or without a room entry (an error).
    /// </summary>
    public void EnterPetRoom(PetData? petData)
    {
        if (petData is null)
        {
            Log.Warning("[ListUI] 宠物数据为空，无法进入房间");
            return;
        }
        var entry = roomEntry is { IsDestroyed: false } alive ? alive : null;
        var decorating = World.GetSingleton<RoomManager>() is { IsDecorationEnabled: true };
        var panel = World.FindObjectOfType<MainUI>();
        switch (PetList.ActionFor(petData, myPetName, decorating, entry is not null))
        {
            case PetRowAction.ReturnHome:
                var wasVisiting = entry is { IsInOtherRoom: true };
                if (wasVisiting) entry!.ExitCurrentRoom();
                panel?.SetRootButtonNormal();
                // The label and the edit buttons follow the room now shown (a host visit keeps the switch off).
                panel?.UpdateDecorationButton();
                Log.Info($"[ListUI] {petData.petName} 是我的宠物（isMine=True），" + (wasVisiting ? "已结束访问，回到自己的房间" : "已在自己的房间"));
                break;
            case PetRowAction.BlockedByDecoration:
                Log.Warning(DecorationWarning);
                ShowNotice(DecorationNotice);
                break;
            case PetRowAction.NoRoomEntry:
                Log.Error(MissingRoomEntryError);
                break;
            case PetRowAction.Visit:
                entry!.EnterOtherRoom(petData);
                panel?.SetRootButtonDisabled();
                panel?.UpdateDecorationButton();
                Log.Info($"[ListUI] 正在访问 {petData.petName} 的房间：我控制自己的宠物 {myPetName}，{petData.petName} 由房主控制（isMine=False）");
                break;
        }
    }

    private void PaintRows()
    {
        var current = currentRow is null ? -1 : rows.IndexOf(currentRow);
        for (var i = 0; i < rows.Count; i++)
            rows[i].background.color = PetList.RowColour(i, current, PetList.IsMine(rows[i].pet, myPetName), normalColor, selectedColor, myPetColor);
    }

    private Row CreateRow(int index, PetData pet)
    {
        var go = new GameObject("PetRow_" + index, World);
        go.Transform.SetParent(Transform, false);
        var rect = go.AddComponent<UIRect>();
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -index * (RowHeight + spacing));
        rect.sizeDelta = new Vector2(0f, RowHeight);
        var background = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();

        var label = CentredLabel.AddTo(World, go, PetList.LabelFor(pet, myPetName), Color.Black, fontSize);

        var row = new Row(go, background, label, button, pet);
        button.onClick.AddListener(() => OnRowClicked(row));
        return row;
    }
}
