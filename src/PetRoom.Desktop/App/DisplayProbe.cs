using System.Runtime.InteropServices;

namespace PetRoom.Desktop;

/// <summary>
/// Tells whether a window can be opened. The window library crashes the process when it cannot open the display,
/// so the app opens a connection to the X server itself first and keeps it until the window is up: an X server
/// resets when its last client leaves, and a window opened during that reset fails (and crashes) as if there were
/// no display. The bundled window library speaks X11 only: a Wayland session without XWayland (no DISPLAY) crashes it too.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// A connection to the display named by DISPLAY, to hold while the window is created; null with
    /// <paramref name="problem"/> set when there is none.
    /// </summary>
    public static XDisplayConnection? Open(out string? problem)
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            problem = string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "only a Wayland display is set (WAYLAND_DISPLAY) and the window needs X11 (DISPLAY, which XWayland provides)";
            return null;
        }
        try
        {
            var connection = new XDisplayConnection(XOpenDisplay(x11));
            if (connection.IsInvalid)
            {
                connection.Dispose();
                problem = $"the X display '{x11}' cannot be opened";
                return null;
            }
            // The window library draws through GLX; without it the window's creation crashes the process.
            if (XQueryExtension(connection.DangerousGetHandle(), "GLX", out _, out _, out _) == 0)
            {
                connection.Dispose();
                problem = $"the X display '{x11}' has no GLX (OpenGL) extension";
                return null;
            }
            if (!HasOpenGlLibrary())
            {
                connection.Dispose();
                problem = "no OpenGL library (libGL.so.1 or libGLX.so.0) is installed";
                return null;
            }
            problem = null;
            return connection;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 client library is not installed ({ex.Message})";
            return null;
        }
    }

    /// <summary>The message printed when the window mode cannot start, with commands that work where the program runs.</summary>
    public static string Advice(string problem, string command) =>
        $"petroom: cannot open a window, {problem}.\n" +
        $"Run it under a virtual screen:  xvfb-run -a {command} [options]\n" +
        $"or without a window:            {command} --headless";

    // The names the window library tries for its GL library, in its order.
    private static bool HasOpenGlLibrary()
    {
        foreach (var name in (string[])["libGLX.so.0", "libGL.so.1", "libGL.so"])
        {
            if (!NativeLibrary.TryLoad(name, out var handle)) continue;
            NativeLibrary.Free(handle);
            return true;
        }
        return false;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);
}
