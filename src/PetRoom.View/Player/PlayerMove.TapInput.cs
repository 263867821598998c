using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// User input that becomes tap moves: a press of the primary mouse button, or a single finger lifted close to
// where it came down (TouchTap decides). Nothing while decoration holds the pets still.
public sealed partial class PlayerMove
{
    private readonly TouchTap touchTap = new();

    /// <summary>Called from the input step once control is known to be ours.</summary>
    private void HandleTapInput()
    {
        if (World.GetSingleton<RoomManager>() is { IsPlayerMovementBlocked: true }) return;
        var input = World.Input;
        if (input.GetMouseButtonDown(MouseButton.Left))
            TryMove(new Vector2(input.MousePosition.X, input.MousePosition.Y));
        if (input.TouchCount == 0) return;
        if (input.TouchCount > 1)
        {
            touchTap.MultiTouch();
            return;
        }
        var touch = input.GetTouch(0);
        var overUi = touch.Phase == TouchPhase.Began && EventSystem.CurrentOf(World) is { } events && events.IsPointerOverGameObject(touch.FingerId);
        if (touchTap.Follow(touch, overUi)) TryMove(touch.Position);
    }
}
