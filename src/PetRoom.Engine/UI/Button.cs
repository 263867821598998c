namespace PetRoom.Engine;

/// <summary>
/// A clickable element: a press and release of the pointer over it (mouse button 0 or one finger) calls
/// <see cref="onClick"/> once. Its target graphic (the one on its object unless set) is tinted for the
/// state: normal, highlighted under the pointer, pressed, or disabled.
/// </summary>
public sealed class Button : Behaviour
{
    public bool interactable = true;

    /// <summary>The graphic tinted for the state; the graphic on this object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;

    /// <summary>Called once per click.</summary>
    public readonly UIEvent onClick = new();

    private int _pressCount;
    private Graphic? _ownGraphic;

    /// <summary>The pointer is over the button.</summary>
    public bool IsHighlighted { get; internal set; }

    /// <summary>A pointer pressed on the button is still held.</summary>
    public bool IsPressed => _pressCount > 0;

    /// <summary>Interactable itself and not switched off by an opacity group above it.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.Combined(Transform).Interactable;

    /// <summary>The colour the target graphic is tinted with now.</summary>
    public Color StateColor
    {
        get
        {
            var c = !IsInteractable ? disabledColor : IsPressed && IsHighlighted ? pressedColor : IsHighlighted || IsPressed ? highlightedColor : normalColor;
            return c * colorMultiplier;
        }
    }

    /// <summary>Calls the listeners as a click would, when the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable) onClick.Invoke();
    }

    internal void PointerDown()
    {
        _pressCount++;
        ApplyTint();
    }

    internal void PointerUp()
    {
        if (_pressCount > 0) _pressCount--;
        ApplyTint();
    }

    internal void ApplyTint() => (targetGraphic ?? OwnGraphic)?.CrossFadeColor(StateColor);

    // The tint runs every frame; components are only ever appended, so the first live graphic stays first.
    private Graphic? OwnGraphic => _ownGraphic is { IsDestroyed: false } g ? g : _ownGraphic = GetComponent<Graphic>();

    protected override void Update() => ApplyTint();

    protected override void OnDisable()
    {
        _pressCount = 0;
        IsHighlighted = false;
        ApplyTint();
    }
}
