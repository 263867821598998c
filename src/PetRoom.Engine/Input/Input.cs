/*
 * Forwards static reads to the input snapshot of the world current on the calling thread, which
 * changes only when that world's input step polls, so reads within a frame agree.
 */
using System.Numerics;

namespace PetRoom.Engine;

/// <summary>The input of the current world's frame, for components. Screen positions are pixels, y up.</summary>
public static class Input
{
    /// <summary>
    /// Resolved on each read, not cached, because the current world is per thread and can change
    /// between calls.
    /// </summary>
    private static InputState Current => World.Current?.Input ?? throw new InvalidOperationException("No world is running on this thread.");

    public static Vector3 MousePosition => Current.MousePosition;

    public static Vector2 MouseScrollDelta => Current.MouseScrollDelta;

    /// <summary>
    /// Counts fingers lifted this frame too, since each stays listed once as Ended.
    /// </summary>
    public static int TouchCount => Current.TouchCount;

    public static bool AnyKey => Current.AnyKey;

    public static bool AnyKeyDown => Current.AnyKeyDown;

    /// <summary>
    /// The index is a place in this frame's list, not a finger id.
    /// </summary>
    public static Touch GetTouch(int index) => Current.GetTouch(index);

    public static bool GetMouseButton(int button) => Current.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Current.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Current.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => Current.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Current.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Current.GetKeyUp(key);
}
