using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// Sends the window library's own messages to our log (it would print them to stdout, which belongs
/// to host frames). Only its warnings and errors: its start-up report is a screenful of info lines.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            Log.Write(ours, $"[Raylib] {message}");
        }
        #pragma warning disable CA1031 // an exception must not unwind into native code
        catch (Exception)
        #pragma warning restore CA1031
        {
            // An exception must not unwind into native code; a lost log line is the lesser harm.
        }
    }
}
