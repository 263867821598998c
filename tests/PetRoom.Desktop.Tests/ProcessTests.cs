using System.Diagnostics;

namespace PetRoom.Desktop.Tests;

public class ProcessTests
{
    [Theory]
    [InlineData("--bogus", ExitCodes.Usage, "unknown option '--bogus'")]
    [InlineData("--help", ExitCodes.Ok, "Usage: petroom")]
    [InlineData("--headless --assets /no/such/folder", ExitCodes.Usage, "the assets folder '/no/such/folder' does not exist")]
    [InlineData("--headless --log-file /proc/no/such.log", ExitCodes.Usage, "cannot open the log file")]
    public void The_command_line_decides_the_exit_code(string commandLine, int exitCode, string message)
    {
        var (code, stdout, stderr) = AppProcess.Run(commandLine.Split(' '));

        Assert.Equal(exitCode, code);
        Assert.Contains(message, stdout + stderr);
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":8471", null, "the X display ':8471' cannot be opened")]
    [InlineData(null, "wayland-8471", "the window needs X11")]
    public void Without_a_display_the_window_mode_explains_how_to_run_and_exits_3(string? display, string? wayland, string reason)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var (code, _, stderr) = AppProcess.Run([], environment: environment);

        Assert.Equal(ExitCodes.NoDisplay, code);
        Assert.Contains(reason, stderr);
        Assert.Contains("xvfb-run -a petroom", stderr);
        Assert.Contains("--headless", stderr);
    }

    [Theory]
    [InlineData("stdin", "standard input closed")]
    [InlineData("SIGTERM", "SIGTERM")]
    public void Headless_runs_until_told_to_stop_then_exits_cleanly(string stop, string reason)
    {
        using var app = AppProcess.Start(["--headless"]);
        Assert.True(app.WaitForError("[Desktop] Headless at 60 Hz", 60), app.StandardError);

        if (stop == "stdin") app.CloseInput();
        else app.Terminate();

        Assert.Equal(ExitCodes.Ok, app.WaitForExit(30));
        Assert.Contains($"Headless run stopped ({reason})", app.StandardError);
        Assert.Equal(string.Empty, app.StandardOutput); // stdout is kept for host frames
    }
}
