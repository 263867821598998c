/*
 * Starts a view that listens on TCP and connects to it with a right and a wrong token. The
 * constructor launches the process and reads its error output until the line with the port
 * appears, which completes _port. A test awaits that port before connecting, and Dispose ends the
 * process. xUnit creates a new instance of the class for each test, so the tests do not share a
 * view.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace PetRoom.HostClient.Tests;

/// <summary>The client reaching a view that listens on TCP with a token.</summary>
public sealed partial class TcpViewTests : IDisposable
{
    private const string Token = "tcp-test-token";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process _view;
    /// <summary>
    /// Continuations run asynchronously so that a waiting test does not resume on the thread that
    /// delivers the process output.
    /// </summary>
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TcpViewTests()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardErrorEncoding = new UTF8Encoding(false),
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the real number has to be read from the
        // view's output.
        foreach (var a in (string[])[Checkout.ViewDll, "--headless", "--host", "tcp:0"]) psi.ArgumentList.Add(a);
        foreach (var (name, value) in Checkout.ViewEnvironment()) psi.Environment[name] = value;
        // The view gets its token through the environment, and the client must present the same
        // one.
        psi.Environment[PetRoomClient.TokenVariable] = Token;
        _view = Process.Start(psi)!;
        _view.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the stream ends. The Try form makes a second matching line
            // harmless.
            if (e.Data is { } line && ListeningLine().Match(line) is { Success: true } m) _port.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        };
        // The output is read and dropped, since a full pipe would block the view.
        _view.OutputDataReceived += (_, _) => { };
        // Fails the waiting test at once if the view ends early. After the port is known, this has
        // no effect.
        _view.Exited += (_, _) => _port.TrySetException(new InvalidOperationException("the view ended before it listened"));
        // Exited is not raised without this.
        _view.EnableRaisingEvents = true;
        _view.BeginErrorReadLine();
        _view.BeginOutputReadLine();
    }

    [Fact]
    public async Task A_host_with_the_token_hears_ready_on_arrival_and_opens_the_room()
    {
        var port = await _port.Task.WaitAsync(Patience);
        // The room comes up without a host; this one arrives afterwards or before, and hears "unity.ready" either way.
        await using var client = await PetRoomClient.ConnectTcpAsync("127.0.0.1", port, Token, new PetRoomClientOptions { DefaultTimeout = Patience });

        await client.WaitFor<UnityReady>();
        await client.SendAsync(RoomInit.OwnRoom("tcp-user", "default_b"));

        Assert.Equal("tcp-user", (await client.WaitFor<RoomInitSuccess>()).RoomUserId);
    }

    [Fact]
    public async Task A_host_with_a_wrong_token_is_told_the_connection_closed()
    {
        var port = await _port.Task.WaitAsync(Patience);
        // Connecting succeeds even with the wrong token; the refusal shows at the first wait.
        await using var client = await PetRoomClient.ConnectTcpAsync("127.0.0.1", port, "wrong", new PetRoomClientOptions { DefaultTimeout = Patience });

        var error = await Assert.ThrowsAsync<ViewExitedException>(() => client.WaitFor<UnityReady>());

        Assert.Contains("closed the connection", error.Message, StringComparison.Ordinal);
        // The client did not start this process, so it has no exit code to report.
        Assert.Null(error.ExitCode);
    }

    public void Dispose()
    {
        // The TCP view runs until it is stopped; this test started it, so this test ends it.
        if (!_view.HasExited) _view.Kill();
        // Kill returns before the process is gone, so its end is awaited before the handle is
        // released.
        _view.WaitForExit();
        _view.Dispose();
    }

    [GeneratedRegex(@"\[Host\] Listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();
}
