using PetRoom.Engine;
using Raylib_cs;
using EngineMouse = PetRoom.Engine.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace PetRoom.Desktop;

/// <summary>
/// Reports the window's mouse, wheel and keys to the engine once per frame. The mouse is not also reported as a touch.
/// While the keyboard is taken (a text line is open) the engine hears no keys.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Window, KeyCode Engine)[] Keys = BuildKeyMap();

    // Keys held while the keyboard was taken stay unheard until released, so closing the line mid-press is no press.
    private readonly bool[] _swallowed = new bool[Keys.Length];

    /// <summary>When true the keys are someone else's (the chat line's) and the engine hears none.</summary>
    public bool KeyboardTaken { get; set; }

    /// <summary>When true the pointer is over a window panel: the engine hears no new button press (one held goes on).</summary>
    public bool PointerTaken { get; set; }

    public void Poll(InputFrame frame)
    {
        frame.WindowHeight = Raylib.GetScreenHeight();
        var left = Pointer(0, Raylib.IsMouseButtonDown(RlMouse.Left));
        var right = Pointer(1, Raylib.IsMouseButtonDown(RlMouse.Right));
        var middle = Pointer(2, Raylib.IsMouseButtonDown(RlMouse.Middle));
        // A drag that leaves the window keeps reporting, so it can end where the pointer went.
        if (Raylib.IsCursorOnScreen() || left || right || middle) frame.SetPointer(Raylib.GetMousePosition());
        frame.SetMouseButton(EngineMouse.Left, left);
        frame.SetMouseButton(EngineMouse.Right, right);
        frame.SetMouseButton(EngineMouse.Middle, middle);
        frame.ScrollDelta = Raylib.GetMouseWheelMoveV();
        for (var i = 0; i < Keys.Length; i++) frame.SetKey(Keys[i].Engine, Heard(i, Raylib.IsKeyDown(Keys[i].Window)));
    }

    // Buttons pressed over a panel stay unheard until released, so a click on a panel row is not also a tap in the room.
    private readonly bool[] _buttonSwallowed = new bool[3];

    /// <summary>Whether mouse button <paramref name="index"/>, held or not in the window, counts as held for the engine.</summary>
    internal bool Pointer(int index, bool held)
    {
        if (!held) _buttonSwallowed[index] = false;
        else if (PointerTaken && !_wasHeld[index]) _buttonSwallowed[index] = true;
        _wasHeld[index] = held;
        return held && !_buttonSwallowed[index];
    }

    private readonly bool[] _wasHeld = new bool[3];

    /// <summary>Whether key <paramref name="index"/> of the map, held or not in the window, counts as held for the engine.</summary>
    internal bool Heard(int index, bool held)
    {
        if (KeyboardTaken || !held) _swallowed[index] = held;
        return held && !_swallowed[index];
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>();
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        map.AddRange(
        [
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
        ]);
        return [.. map];
    }
}
