/*
 * Most tests here start the built program through AppProcess, then check its exit code and what it
 * wrote. The port test instead calls TcpTransport and StartupPaths in this process, to reach a
 * failure that comes after the command-line check. Failures that end in one line go through
 * AssertEndsWith. Each test case gets its own temporary folder, removed by Dispose, so files left
 * by one cannot affect another.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

/// <summary>Files, folders, ports and displays that cannot be used end the real program with one line and a documented code.</summary>
public sealed class EdgeFailureTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test case, which lets the tests check that a run wrote no file into
    /// it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("petroom-edges-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Attribute arguments must be constants, so {tmp} and {port} stand in the rows until Fill
    /// replaces them. Bad option paths end with the Usage code; a missing room scene or a busy port
    /// ends with Failure, as the options themselves are well formed.
    /// </summary>
    [Theory]
    [InlineData("--headless --replay {tmp}/none.jsonl", ExitCodes.Usage, "--replay: the file '{tmp}/none.jsonl' does not exist")]
    [InlineData("--headless --replay {tmp}", ExitCodes.Usage, "--replay: '{tmp}' is a folder, not a file")]
    [InlineData("--headless --log-file {tmp}/no/such/run.log", ExitCodes.Usage, "--log-file: the folder '{tmp}/no/such' does not exist")]
    [InlineData("--headless --log-file /proc/petroom.log", ExitCodes.Usage, "--log-file: cannot write '/proc/petroom.log'")]
    [InlineData("--headless --record {tmp}/no/run.jsonl", ExitCodes.Usage, "--record: the folder '{tmp}/no' does not exist")]
    [InlineData("--headless --record /proc/run.jsonl", ExitCodes.Usage, "--record: cannot write '/proc/run.jsonl'")]
    [InlineData("--screenshot {tmp}/no/room.png", ExitCodes.Usage, "--screenshot: the folder '{tmp}/no' does not exist")]
    [InlineData("--screenshot {tmp}/room.jpg", ExitCodes.Usage, "--screenshot: '{tmp}/room.jpg' does not end in .png")]
    [InlineData("--headless --assets {tmp}", ExitCodes.Failure, "cannot start: the room scene Scenes/Room is missing (no Scenes/Room.json in {tmp})")]
    [InlineData("--headless --host tcp:{port}", ExitCodes.Failure, "cannot listen on 127.0.0.1:{port}: the port is in use")]
    public void A_path_or_port_that_cannot_be_used_ends_the_run_with_one_line(string commandLine, int exitCode, string message)
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so {port} is sure to be taken while the program runs. It is opened for every row, though
        // only the last one uses it.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var port = ((IPEndPoint)busy.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string Fill(string text) => text.Replace("{tmp}", _folder, StringComparison.Ordinal).Replace("{port}", port, StringComparison.Ordinal);

        // The filled line is split at spaces, so the temporary folder's path must not contain one.
        var (code, stdout, stderr) = AppProcess.Run(Fill(commandLine).Split(' '));

        AssertEndsWith(code, stderr, exitCode, Fill(message));
        // The run has to end before it announces itself as ready, on either stream.
        Assert.DoesNotContain("unity.ready", stdout + stderr, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder)); // the checks leave nothing behind
    }

    /// <summary>
    /// Starting the transport directly skips the check made beforehand, as if another process had
    /// taken the port in between. Start and PortProblem must word the failure identically, so a
    /// change to one message needs the other to follow.
    /// </summary>
    [Fact]
    public void A_port_taken_after_the_check_fails_the_start_with_the_same_words()
    {
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var port = ((IPEndPoint)busy.LocalEndpoint).Port;
        using var world = new World(new ManualClock());
        using var transport = new TcpTransport(new HostOptions { Kind = HostKind.Tcp, Port = port }, null);

        var ex = Assert.Throws<StartupFailureException>(() => { transport.Start(world, _ => { }); });

        Assert.Equal($"cannot listen on 127.0.0.1:{port}: the port is in use (another petroom?); pick another with --host tcp:PORT, or tcp:0 for a free one", ex.Message);
        // The listener is still open at this point, so the check meets the same busy port as Start
        // did.
        Assert.Equal(ex.Message, StartupPaths.PortProblem(new HostOptions { Kind = HostKind.Tcp, Port = port }));
    }

    [Fact]
    public void A_screenshot_whose_window_closes_before_the_frame_says_so_and_fails()
    {
        // Only the path is made here; the file must still be missing after the run.
        var shot = Path.Combine(_folder, "room.png");

        // The stdio host ends the view when its input ends, long before the last frame.
        var (code, _, stderr) = AppProcess.Run(["--host", "stdio", "--screenshot", shot, "--frames", "100000"], underXvfb: true, timeoutSeconds: 120);

        // The number of frames reached depends on timing, so the message is matched up to that
        // number, and the part after it is checked separately.
        AssertEndsWith(code, stderr, ExitCodes.Failure, "--screenshot: the window closed after ");
        Assert.Contains("of 100000 frames; no screenshot was written", stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void A_display_without_GLX_is_no_display_rather_than_a_crash()
    {
        // The X server is started with its GLX extension switched off, so the display can be
        // reached but offers no OpenGL. DISPLAY is pointed at this server, as the message must
        // name it.
        using var screen = VirtualScreen.Start("-extension", "GLX");

        var (code, _, stderr) = AppProcess.Run(["--screenshot", Path.Combine(_folder, "room.png")],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = null });

        // The code is compared through Assert.True so that a mismatch prints stderr too, which a
        // plain Equal would not show.
        Assert.True(code == ExitCodes.NoDisplay, $"exit code {code}; stderr:\n{stderr}");
        Assert.Contains($"petroom: cannot open a window, the X display '{screen.Display}' has no GLX (OpenGL) extension.", stderr, StringComparison.Ordinal);
        Assert.Contains($"{LaunchCommand.FromCheckout} --headless", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_informational_version_the_build_stamped()
    {
        var (code, stdout, stderr) = AppProcess.Run(["--version"]);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(string.Empty, stderr);
        // The expected version is read from the built assembly's file information, so the test
        // needs no edit when the version changes.
        var stamped = FileVersionInfo.GetVersionInfo(AppProcess.Dll).ProductVersion;
        Assert.False(string.IsNullOrEmpty(stamped));
        Assert.Equal($"petroom {stamped}", stdout.TrimEnd());
    }

    /// <summary>
    /// Checks the exit code first, showing stderr if it differs, then that the last line starts
    /// with the message; more text may follow it, such as advice. No line may hold "   at ", the
    /// way .NET begins a stack frame, so an unhandled exception fails the test even when the code
    /// matches.
    /// </summary>
    private static void AssertEndsWith(int code, string stderr, int exitCode, string message)
    {
        Assert.True(code == exitCode, $"exit code {code}; stderr:\n{stderr}");
        // Without TrimEnd the closing newline would make the last piece an empty string.
        var last = stderr.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("petroom: " + message, last, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }
}
