/*
 * Sends lines holding escapes that cannot become text through each way a host can connect: the
 * stdio transport, the TCP transport and the built program run as a process. Each test follows the
 * bad line with a good call and waits for its answer, which proves that the reading loop is still
 * alive. The probe supplies the world, the Ping line and the Pong it is answered with.
 */
using System.Net.Sockets;
using PetRoom.Desktop;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>Lines that once ended the process: each is dropped and the link still carries the next good frame both ways.</summary>
public sealed class HostBadLineTests : IDisposable
{
    private readonly HostProbe _probe = new();

    public void Dispose() => _probe.Dispose();

    // Lone UTF-16 surrogate escapes cannot be decoded into text.
    private static readonly string[] BadLines =
    [
        """{"object":"Pro\ud800be","method":"Ping","arg":"x"}""",
        """{"object":"Probe","method":"\ud800","arg":"x"}""",
        """{"object":"Probe","method":"Ping","arg":"\ud800"}""",
        """{"object":"Probe","method":"Ping","arg":"a\udc00b"}""",
        """{"\ud800":1,"object":"Probe","method":"Ping","arg":"x"}""",
        """{"token":"\ud800"}""",
    ];

    public static TheoryData<string> BadFrames => new(BadLines);

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void Over_stdio_with_and_without_a_token(string bad)
    {
        // Each pass builds its own probe and output, so a Pong from the pass without a token
        // cannot satisfy the one with it.
        foreach (var token in new string?[] { null, "t0ken" })
        {
            using var probe = new HostProbe();
            // When a token is set it must be the first line, so the bad line goes after it and is
            // read as a frame, not as a failed token.
            string[] lines = token is null ? [bad, HostProbe.Ping] : ["{\"token\":\"t0ken\"}", bad, HostProbe.Ping];
            var output = new CapturedOutput();
            using var ended = new ManualResetEventSlim();
            using var transport = new StdioTransport(new HostOptions { Token = token }, null, () => new MemoryStream(HostProbe.Lines(lines)), output);
            transport.Start(probe.World, _ => ended.Set());
            // The input ends right after the Ping, so the transport reports its end before the
            // call is delivered; the answer must still be written after that.
            Assert.True(ended.Wait(HostProbe.Patience));
            probe.DeliverWhenPosted();
            output.WaitForLine(HostProbe.Pong);
        }
    }

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void Over_tcp_before_and_after_the_token(string bad)
    {
        // Port 0 lets the system pick a free port, which can be read from transport.Port once
        // Start has run.
        using var transport = new TcpTransport(new HostOptions { Port = 0, Token = "t0ken" }, null);
        transport.Start(_probe.World, _ => { });

        // Here the bad line stands where the token is expected, so the connection is closed and
        // the Ping behind it gets no answer. That holds for the bad line with a token property
        // too, as its value cannot be read.
        using (var early = new TcpClient("127.0.0.1", transport.Port))
        {
            HostProbe.Write(early, bad, HostProbe.Ping);
            Assert.Equal(string.Empty, HostProbe.ReadLine(early)); // closed: the first line was no token
        }

        // A second connection to the same transport shows that refusing the first did not stop the
        // listener.
        using var host = new TcpClient("127.0.0.1", transport.Port);
        HostProbe.Write(host, "{\"token\":\"t0ken\"}", bad, HostProbe.Ping);
        _probe.DeliverWhenPosted();
        Assert.Equal(HostProbe.Pong, HostProbe.ReadLine(host));
    }

    [Fact]
    public void The_built_view_over_stdio_survives_them_all_and_answers_the_next_call()
    {
        const string upload = """{"object":"JNIToAndroidManager","method":"OnAndroidUploadFurniturePositions","arg":"u1"}""";
        // These have an event instead of an object and method, and put the unreadable text in the
        // event name or deeper in the data, where the message's own fields are read.
        string[] envelopes =
        [
            """{"event":"\ud800"}""",
            """{"event":"room.init","data":{"roomUserId":"\ud800","currentUserId":"\udc00"}}""",
            """{"event":"room.ai.chat.audio.chunk","data":{"messageId":"\ud800","speakerId":"s","epoch":1,"playOrder":1,"audio":"\ud800"}}""",
        ];
        // The upload goes last, so its answer on stdout and exit code 0 show that the process got
        // past all the lines before it.
        var (code, stdout, stderr) = AppProcess.RunWithInput(["--headless", "--host", "stdio"], [.. BadLines, .. envelopes, upload]);
        Assert.True(code == 0, stderr);
        Assert.Contains("""{"class":"vuv.ezazadu.vozurivoredu.JNIToAndroid","method":"UploadFurniturePositions","arg":"u1"}""", stdout, StringComparison.Ordinal);
        Assert.Contains("dropped: unreadable text", stderr, StringComparison.Ordinal);
    }
}
