using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// How the decoration panel looks for where the viewer is: in their own room the switch works and names the mode,
/// and the edit buttons show; on a visit the switch is greyed out and the edit buttons are hidden.
/// </summary>
public readonly record struct DecorationButtonState(bool Interactable, Color Color, string Label, bool EditButtonsShown)
{
    public const string DecoratingLabel = "正在装修中";
    public const string StartLabel = "开始装修模式";
    public const string VisitingLabel = "访问中...";

    /// <param name="inOwnRoom">The room shown is the viewer's (also taken when there is no room manager).</param>
    public static DecorationButtonState For(bool inOwnRoom, bool decorating, Color normal, Color disabled)
        => inOwnRoom
            ? new DecorationButtonState(true, normal, decorating ? DecoratingLabel : StartLabel, true)
            : new DecorationButtonState(false, disabled, VisitingLabel, false);
}
