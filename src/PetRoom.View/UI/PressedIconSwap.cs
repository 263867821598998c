using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Shows a button's "selected" icon while it is held down with the pointer on it, and its normal icon otherwise.</summary>
public sealed class PressedIconSwap : Behaviour
{
    public Button? button;
    public Image? icon;
    public Sprite? normal;
    public Sprite? pressed;

    protected override void LateUpdate()
    {
        if (button is null || icon is null) return;
        var sprite = button.IsPressed && button.IsHighlighted && pressed is not null ? pressed : normal;
        if (!ReferenceEquals(icon.sprite, sprite)) icon.sprite = sprite;
    }
}
