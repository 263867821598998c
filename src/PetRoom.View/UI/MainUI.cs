/*
 * Keeps a panel of optional, scene-wired buttons in step with the room. Awake remembers the
 * switch's own colour, Start wires the clicks and icons, and OnEnable subscribes to player events,
 * which OnDisable and OnDestroy undo. UpdateDecorationButton reads the room afresh and repaints
 * the switch, its label and the edit buttons; it runs at start, on enable, after a toggle and when
 * the player is locked or unlocked. Button references may be null, and the helpers skip those.
 */
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The decoration panel: the decoration switch, reset, rotate and delete for the selected piece, and three developer
/// buttons (a test message to the host, a weather request, a random pet action). Its buttons are scene references;
/// it sits under "RootUI", so it shows only while decorating. The handlers are in MainUI.Buttons.cs.
/// </summary>
public sealed partial class MainUI : Behaviour
{
    public const string RotateIconPath = "UI/FurnitureIcons/rotate_furniture";
    public const string DeleteIconPath = "UI/FurnitureIcons/delete_furniture";
    public const string SelectedIconSuffix = "_selected";
    public const string ActionIconName = "ActionIcon";
    public const int LabelFontSize = 10;

    public Button? rootButton;
    public Button? WeatherBtn;
    public Button? ResetBtn;
    public Button? RotationBtn;
    public Button? DeleteBtn;
    public Button? ToAndroidBtn;
    public Button? HelloBtn;

    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    private bool isAnimating;
    /// <summary>
    /// Starts outside the action range 2 to 5, so the first pick is made from all four actions.
    /// </summary>
    private int lastPlayedActionIndex = -1;
    private bool isPlayerReady;
    /// <summary>
    /// White serves as the normal colour until a graphic has been found to read it from.
    /// </summary>
    private Color originalButtonColor = Color.White;
    /// <summary>
    /// Limits the capture to one time; a later read could pick up the disabled colour painted by
    /// this panel.
    /// </summary>
    private bool originalColourTaken;
    /// <summary>
    /// The very instance whose events were subscribed to, kept so the handlers are removed from it
    /// even if the singleton lookup would by then give another result.
    /// </summary>
    private MyPlayerManager? _subscribed;
    private Coroutine? _actionRoutine;
    /// <summary>
    /// The animator whose parameter must go back to 0 when the action ends or is cut short.
    /// </summary>
    private Animator? _actionAnimator;

    public Button? RootButton => rootButton;

    public bool IsPlayerReady => isPlayerReady;

    /// <summary>A pet action is playing; the action button waits for its end.</summary>
    public bool IsAnimating => isAnimating;

    public int LastPlayedActionIndex => lastPlayedActionIndex;

    // Remembered before the first OnEnable paints the switch, which would otherwise be taken for its own colour;
    // a switch wired only after creation is remembered at start.
    protected override void Awake() => RememberOriginalColour();

    protected override void Start()
    {
        RememberOriginalColour();
        Wire(rootButton, OnRootButtonClicked);
        Wire(WeatherBtn, OnWeatherClicked);
        Wire(ResetBtn, OnResetClicked);
        Wire(RotationBtn, OnRotateClicked);
        Wire(DeleteBtn, OnDeleteClicked);
        Wire(ToAndroidBtn, OnTestMessageClicked);
        Wire(HelloBtn, OnPetActionClicked);
        // Icons come after the wiring; a successful one hides the label that Wire has just
        // resized.
        GiveIcon(RotationBtn, RotateIconPath);
        GiveIcon(DeleteBtn, DeleteIconPath);
        UpdateDecorationButton();
    }

    protected override void OnEnable()
    {
        Subscribe();
        // Lock changes raised while the panel was disabled did not reach it, so the look is
        // recomputed on enable.
        UpdateDecorationButton();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        FinishPetAction();
    }

    protected override void OnDestroy()
    {
        // Repeats the OnDisable cleanup. Both calls return at once when there is nothing left to
        // undo.
        Unsubscribe();
        FinishPetAction();
    }

    /// <summary>Deselects every piece's editor, then selects <paramref name="obj"/>.</summary>
    public void SetSelectedObject(EditRoomMoveObject? obj)
    {
        // Clearing first keeps at most one editor selected; a null argument therefore just
        // deselects everything.
        ClearSelectedObject();
        obj?.SetSelected(true);
    }

    public void ClearSelectedObject()
    {
        foreach (var editor in World.FindObjectsOfType<EditRoomMoveObject>()) editor.SetSelected(false);
    }

    public void SetRootButtonNormal() => PaintRootButton(true, originalButtonColor);

    /// <summary>
    /// Paints only the switch. Its label and the edit buttons change in UpdateDecorationButton,
    /// which the pet list calls right after this.
    /// </summary>
    public void SetRootButtonDisabled() => PaintRootButton(false, disabledColor);

    /// <summary>Shows the switch and the edit buttons for where the viewer is (own room or a visit).</summary>
    public void UpdateDecorationButton()
    {
        var room = Room;
        if (room is null) Log.Warning("[MainUI] RoomManager 不存在，装修按钮按自己的房间显示");
        // Without a room manager the viewer counts as at home and not decorating, so the switch is
        // usable, reads as the start label and the edit buttons show.
        var state = DecorationButtonState.For(room?.IsInMyRoom() ?? true, room?.IsDecorationEnabled ?? false, originalButtonColor, disabledColor);
        PaintRootButton(state.Interactable, state.Color);
        SetLabel(rootButton, state.Label);
        // The weather button is shown and hidden together with the edit buttons. Comparing with
        // ActiveSelf first avoids SetActive calls that would change nothing.
        foreach (var b in new[] { ResetBtn, RotationBtn, DeleteBtn, WeatherBtn })
            if (b is not null && b.GameObject.ActiveSelf != state.EditButtonsShown) b.GameObject.SetActive(state.EditButtonsShown);
    }

    private RoomManager? Room => World.GetSingleton<RoomManager>();

    private void RememberOriginalColour()
    {
        // Without a graphic the flag stays false, so the call from Start can try again after the
        // one from Awake.
        if (originalColourTaken || RootGraphic is not { } graphic) return;
        originalButtonColor = graphic.color;
        originalColourTaken = true;
    }

    /// <summary>
    /// Prefers the button's assigned target graphic and falls back to a graphic on the button's own
    /// object.
    /// </summary>
    private Graphic? RootGraphic => rootButton is null ? null : rootButton.targetGraphic ?? rootButton.GetComponent<Graphic>();

    private void PaintRootButton(bool interactable, Color color)
    {
        if (rootButton is null) return;
        // Set before the graphic is looked up, so the switch is enabled or disabled even when
        // there is nothing to colour.
        rootButton.interactable = interactable;
        if (RootGraphic is { } graphic) graphic.color = color;
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button is null) return;
        // Drops listeners added earlier, so wiring a button twice does not run its handler twice
        // per click.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(handler);
        if (button.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.fontSize = LabelFontSize;
    }

    private static void SetLabel(Button? button, string text)
    {
        if (button?.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.text = text;
    }

    /// <summary>An icon filling the button in place of its background and text, with its pressed look when there is one.</summary>
    private void GiveIcon(Button? button, string path)
    {
        if (button is null) return;
        var sprite = World.Assets.Load<Sprite>(path);
        // Returns before anything on the button is changed, so a missing icon leaves its
        // background and text in place.
        if (sprite is null)
        {
            Log.Warning($"[MainUI] 图标缺失: {path}");
            return;
        }
        // The pressed look is optional: its file is checked for before loading, and a null makes
        // PressedIconSwap keep the normal icon.
        var pressed = World.Assets.Exists(path + SelectedIconSuffix, ".png") ? World.Assets.Load<Sprite>(path + SelectedIconSuffix) : null;
        // An existing icon child is reused, as are its components below, so a second call does not
        // stack another icon on the button.
        var iconObject = button.Transform.Find(ActionIconName)?.GameObject ?? new GameObject(ActionIconName, World);
        iconObject.Transform.SetParent(button.Transform, false);
        var rect = iconObject.GetComponent<UIRect>() ?? iconObject.AddComponent<UIRect>();
        rect.anchorMin = System.Numerics.Vector2.Zero;
        rect.anchorMax = System.Numerics.Vector2.One;
        rect.anchoredPosition = System.Numerics.Vector2.Zero;
        // With anchors at 0 and 1, a zero offset and size delta make the icon match the button's
        // rectangle exactly.
        rect.sizeDelta = System.Numerics.Vector2.Zero;
        var icon = iconObject.GetComponent<Image>() ?? iconObject.AddComponent<Image>();
        icon.sprite = sprite;
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        // The background is made transparent rather than removed; the icon laid over it is no
        // click target itself.
        if (button.GetComponent<Image>() is { } background) background.color = background.color.WithAlpha(0f);
        if (button.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.GameObject.SetActive(false);
        var swap = button.GetComponent<PressedIconSwap>() ?? button.GameObject.AddComponent<PressedIconSwap>();
        swap.button = button;
        swap.icon = icon;
        swap.normal = sprite;
        swap.pressed = pressed;
    }

    private void Subscribe()
    {
        // Drops any earlier subscription first, so a repeated call cannot attach the handlers
        // twice.
        Unsubscribe();
        var players = World.GetSingleton<MyPlayerManager>();
        if (players is null)
        {
            Log.Warning("[MainUI] MyPlayerManager 不存在，无法订阅宠物事件");
            return;
        }
        players.OnMyPlayerLocked += OnPlayerLockChanged;
        players.OnMyPlayerUnlocked += OnPlayerLockChanged;
        players.OnMyPlayerCreated += OnPlayerCreated;
        _subscribed = players;
    }

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        _subscribed.OnMyPlayerLocked -= OnPlayerLockChanged;
        _subscribed.OnMyPlayerUnlocked -= OnPlayerLockChanged;
        _subscribed.OnMyPlayerCreated -= OnPlayerCreated;
        _subscribed = null;
    }

    /// <summary>
    /// Serves both lock and unlock; the argument is ignored because the state is read again from
    /// the room.
    /// </summary>
    private void OnPlayerLockChanged(Behaviour? by) => UpdateDecorationButton();

    private void OnPlayerCreated() => isPlayerReady = true;
}
