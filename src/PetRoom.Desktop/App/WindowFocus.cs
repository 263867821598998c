/*
 * Polls raylib's window state on each update and notifies the world only when a value differs from
 * the stored one.
 */
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>Turns window focus and minimise changes into the engine's focus and pause notifications.</summary>
internal sealed class WindowFocus
{
    private readonly World _world;
    /// <summary>
    /// Assumed at the start, so a window that opens unfocused is reported on the first update.
    /// </summary>
    private bool _focused = true;
    private bool _minimised;

    public WindowFocus(World world)
    {
        _world = world;
    }

    /// <summary>
    /// As of the last update; the frame loop skips drawing while true.
    /// </summary>
    public bool Minimised => _minimised;

    public void Update()
    {
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        if (focused != _focused)
        {
            _focused = focused;
            _world.NotifyApplicationFocus(focused);
        }
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _world.NotifyApplicationPause(minimised);
        }
    }
}
