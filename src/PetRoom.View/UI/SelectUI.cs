/*
 * Builds a row of furniture buttons once at start from a random mock pick, then turns each click
 * into a selection or an addition in the room. Start creates the items and sizes the row around
 * them, and every button's listener leads to OnItemClicked with its own item. That method needs
 * decoration mode, repaints the strip and lets the room's lookup by id decide which of the two
 * happens.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A developer strip of five furniture buttons: while decorating, a click selects the piece when the room has it
/// and adds it at the origin when it does not. The buttons are made at start in a centred row under
/// <see cref="contentParent"/>.
/// </summary>
public sealed class SelectUI : Behaviour
{
    public UIRect? contentParent;
    public Vector2 buttonSize = new(120f, 60f);
    public float spacing = 10f;
    public Color buttonColor = Color.White;
    public Color textColor = Color.Black;
    public Color highlightColor = Color.Gray;
    public int fontSize = 18;

    private readonly List<SelectItem> items = [];

    public IReadOnlyList<SelectItem> Items => items;

    /// <summary>
    /// Without a content parent no buttons are made and the item list stays empty. The row is
    /// measured last, once the buttons exist: five of 120 by 60 with gaps of 10 need 5 × 120 + 4 ×
    /// 10 = 640 by 60, before any padding.
    /// </summary>
    protected override void Start()
    {
        if (contentParent is null)
        {
            Log.Warning("[SelectUI] contentParent 未设置，无法创建按钮");
            return;
        }
        var row = contentParent.GetComponent<HorizontalLayoutGroup>() ?? contentParent.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The group sizes its children from their preferred sizes, and with expansion off they are
        // not stretched to fill spare room.
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        foreach (var (id, typeName) in MockFurnitureStrip.Pick(n => RandomX.Range(0, n))) items.Add(CreateItem(id, typeName));
        // Sized to its content, so the row stays centred on its anchor.
        contentParent.sizeDelta = new Vector2(LayoutUtility.GetPreferredSize(contentParent.GameObject, 0), LayoutUtility.GetPreferredSize(contentParent.GameObject, 1));
    }

    public void OnItemClicked(SelectItem? item)
    {
        if (item is null) return;
        var room = World.GetSingleton<RoomManager>();
        // Checked before any repainting, so a refused click leaves the strip's highlight
        // unchanged.
        if (room is not { IsDecorationEnabled: true })
        {
            Log.Warning("[SelectUI] 非装修模式，无法操作");
            return;
        }
        // Repaints the whole strip, so the previous highlight goes away whether the piece is then
        // selected or added.
        foreach (var other in items) other.background.color = ReferenceEquals(other, item) ? highlightColor : buttonColor;
        if (room.GetFurnitureById(item.id) is { } existing)
        {
            // The old highlight is cleared before the new id is stored. The id is what the panel's
            // delete button reads, while its rotate button looks for the editor selected below.
            room.ClearCurrentSelectionHighlight();
            room.SetSelectedFurnitureId(item.id);
            // The cached editor is used only while it is alive; otherwise it is looked up on the
            // piece's object, and may still be null.
            var editor = existing.moveComponent is { IsDestroyed: false } cached ? cached : existing.gameObject?.GetComponent<EditRoomMoveObject>();
            // Going through the panel also deselects the other editors; without a panel only this
            // one is touched.
            if (World.FindObjectOfType<MainUI>() is { } panel) panel.SetSelectedObject(editor);
            else editor?.SetSelected(true);
            Log.Info($"[SelectUI] 选中已有家具: {item.id}");
            return;
        }
        Log.Info($"[SelectUI] 添加家具: {item.id} ({item.typeName})");
        // Adding does not select the piece here; a later click can, once the room finds it by its
        // id.
        room.AddFurniture(item.id, item.typeName);
    }

    private SelectItem CreateItem(string id, string typeName)
    {
        var go = new GameObject("SelectItem_" + id, World);
        // Start has already returned if the content parent is null, so this must not be called
        // ahead of that check.
        go.Transform.SetParent(contentParent!.Transform, false);
        go.AddComponent<UIRect>().sizeDelta = buttonSize;
        var size = go.AddComponent<LayoutElement>();
        // Gives the layout group the size to use, since it controls the children's width and
        // height.
        size.preferredWidth = buttonSize.X;
        size.preferredHeight = buttonSize.Y;
        var background = go.AddComponent<Image>();
        background.color = buttonColor;
        var button = go.AddComponent<Button>();

        var text = CentredLabel.AddTo(World, go, typeName, textColor, fontSize);

        var item = new SelectItem(go, background, text, id, typeName);
        // The listener captures the item itself, so a click needs no search by index or name.
        button.onClick.AddListener(() => OnItemClicked(item));
        return item;
    }

    /// <summary>One button of the strip and the piece it stands for.</summary>
    public sealed class SelectItem(GameObject gameObject, Image background, Label text, string id, string typeName)
    {
        public readonly GameObject gameObject = gameObject;
        public readonly Image background = background;
        public readonly Label text = text;
        public readonly string id = id;
        public readonly string typeName = typeName;
    }
}
