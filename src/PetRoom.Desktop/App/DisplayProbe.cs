using System.Runtime.InteropServices;

namespace PetRoom.Desktop;

/// <summary>
/// Tells whether a window can be opened. The window library crashes the process when there is no
/// display, so the app asks the X server itself (open and close a connection) before creating one.
/// The bundled window library speaks X11 only: a Wayland session without XWayland (no DISPLAY) crashes it too.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display is available, else what is missing.</summary>
    public static string? FindProblem()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "only a Wayland display is set (WAYLAND_DISPLAY) and the window needs X11 (DISPLAY, which XWayland provides)";
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"the X display '{x11}' cannot be opened";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library is not installed ({ex.Message})";
        }
    }

    /// <summary>The message printed when the window mode cannot start.</summary>
    public static string Advice(string problem) =>
        $"petroom: cannot open a window, {problem}.\n" +
        "Run it under a virtual screen:  xvfb-run -a petroom [options]\n" +
        "or without a window:            petroom --headless";

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
