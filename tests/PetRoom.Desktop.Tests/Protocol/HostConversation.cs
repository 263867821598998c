using System.Globalization;

namespace PetRoom.Desktop.Tests.Protocol;

/// <summary>
/// A host's side of a headless view over stdio: sends frame lines and reads the view's frames in order. A ping (a
/// legacy call the view echoes as a host call in the frame it delivers it) bounds a wait without sleeping: once
/// its echo is out, every line sent before it has been handled.
/// </summary>
internal sealed class HostConversation : IDisposable
{
    public const int WaitSeconds = 60;
    private const string PingMethod = "OnAndroidUploadFurniturePositions";
    private const string PingEcho = "call:UploadFurniturePositions";

    // The pets report where they stand on their own whenever they move: that is no answer to anything.
    private const string OwnReport = "room.positions.sync";

    private int _pings;

    private HostConversation(AppProcess app) => App = app;

    public AppProcess App { get; }

    /// <summary>A headless view over stdio that has said "unity.ready".</summary>
    /// <param name="debugLog">Also the debug lines (the dispatcher's registrations are among them).</param>
    public static HostConversation Start(bool debugLog = false)
    {
        var app = AppProcess.Start(debugLog ? ["--headless", "--host", "stdio", "--log-level", "debug"] : ["--headless", "--host", "stdio"]);
        var conversation = new HostConversation(app);
        try
        {
            Assert.True(app.WaitUntil(() => conversation.Frames().Any(f => f.Name == "unity.ready"), WaitSeconds), conversation.Diagnostics());
            return conversation;
        }
        catch
        {
            conversation.Dispose();
            throw;
        }
    }

    /// <summary>Every frame the view has written so far, in order.</summary>
    public List<OutboundFrame> Frames()
        => [.. App.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(OutboundFrame.Parse)];

    public void Send(string line) => App.Send(line);

    /// <summary>
    /// The frames from index <paramref name="from"/> up to <paramref name="to"/> (exclusive) that answer something:
    /// neither pings' echoes nor the pets' own reports.
    /// </summary>
    public List<OutboundFrame> Answers(int from, int to)
        => [.. Frames().Take(to).Skip(from).Where(f => f.Name != OwnReport && !(f.Name == PingEcho && f.Arg.StartsWith("ping-", StringComparison.Ordinal)))];

    /// <summary>Sends a ping and waits for its echo; returns the number of frames up to and including it.</summary>
    public int Ping()
    {
        var token = "ping-" + (++_pings).ToString(CultureInfo.InvariantCulture);
        App.Send(HostFrames.Inbound("JNIToAndroidManager", PingMethod, token));
        var at = -1;
        Assert.True(App.WaitUntil(() => (at = Frames().FindIndex(f => f.Name == PingEcho && f.Arg == token)) >= 0, WaitSeconds), Diagnostics());
        return at + 1;
    }

    /// <summary>The frames so far (each cut short: catalogue answers carry pictures) and the end of the log.</summary>
    public string Diagnostics()
    {
        var frames = App.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(f => f.Length > 300 ? f[..300] + "…" : f);
        var log = App.StandardError.Split('\n').TakeLast(80);
        return "frames:\n" + string.Join('\n', frames) + "\nlog (end):\n" + string.Join('\n', log);
    }

    public void Dispose() => App.Dispose();
}
