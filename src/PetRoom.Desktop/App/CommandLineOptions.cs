using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record CommandLineOptions
{
    public const int DefaultScreenshotFrames = 3;

    public RunMode Mode { get; init; } = RunMode.Window;

    public string? ScreenshotPath { get; init; }

    /// <summary>Frames drawn before the screenshot is taken.</summary>
    public int Frames { get; init; } = DefaultScreenshotFrames;

    /// <summary>The window's size in pixels (--window).</summary>
    public (int Width, int Height) WindowSize { get; init; } = (WindowApp.Width, WindowApp.Height);

    /// <summary>The assets folder given with --assets; null for the default.</summary>
    public string? AssetsDirectory { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    public string? LogFile { get; init; }

    /// <summary>Seconds between the diagnostics lines (--diagnostics-seconds); null for none.</summary>
    public int? DiagnosticsSeconds { get; init; }

    /// <summary>Harness tests to run once the room is up, in this order (--run-test; a name may come more than once).</summary>
    public IReadOnlyList<string> Tests { get; init; } = [];

    /// <summary>How the host is reached (--host, --host-token, --max-line-bytes, --record, --replay).</summary>
    public HostOptions Host { get; init; } = new();
}
