/*
 * Starts the desktop program headless and talks to it as a host would, through standard input and
 * output or a TCP socket. The tests send Upload and wait for UploadOut, which proves that a call
 * went in, through the room and back out. Standard error serves as the signal for the order of
 * steps: its lines tell when the port is open, when the room is up and when a connection has
 * ended. Each test also checks that the program exits with code 0.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>The real executable driven as a host would drive it, over its standard streams and over TCP.</summary>
public partial class HostTransportTests
{
    private const string Upload = """{"object":"JNIToAndroidManager","method":"OnAndroidUploadFurniturePositions","arg":"u1"}""";
    /// <summary>
    /// The same argument comes back under another class and method, so finding this line shows the
    /// whole round trip.
    /// </summary>
    private const string UploadOut = """{"class":"vuv.ezazadu.vozurivoredu.JNIToAndroid","method":"UploadFurniturePositions","arg":"u1"}""";

    [Fact]
    public void Over_stdio_a_host_call_is_answered_and_a_malformed_line_does_not_stop_the_good_one()
    {
        using var app = AppProcess.Start(["--headless", "--host", "stdio"]);
        // The bad line goes first, so the answer to the next one shows that reading went on.
        app.Send("this is not json");
        app.Send(Upload);
        Assert.True(app.WaitForOutput(UploadOut, 30), "stdout:\n" + app.StandardOutput + "\nstderr:\n" + app.StandardError);
        // The end of input is what makes the program stop, so it comes only after the answer has
        // been seen.
        app.CloseInput();
        Assert.Equal(0, app.WaitForExit(30));
        Assert.Contains("dropped: not JSON", app.StandardError, StringComparison.Ordinal);
        // Only frames reach standard output.
        Assert.All(app.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("{\"class\":", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_sent_just_before_the_input_ends_are_still_delivered()
    {
        // Nothing waits for the answer before the input ends, so the call must still be delivered
        // during shutdown.
        var (code, stdout, stderr) = AppProcess.RunWithInput(["--headless", "--host", "stdio"], [Upload]);
        Assert.Equal(0, code);
        Assert.Contains(UploadOut, stdout, StringComparison.Ordinal);
        Assert.Contains("standard input closed", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Over_tcp_with_a_token_one_host_at_a_time_is_served()
    {
        // Port 0 lets the system pick a free port, so parallel runs do not collide; the number is
        // then read from the log.
        using var app = AppProcess.Start(["--headless", "--host", "tcp:0"], environment: new Dictionary<string, string?> { ["PETROOM_HOST_TOKEN"] = "t0ken" });
        // The port can be parsed only once this line has been written.
        Assert.True(app.WaitForError("Listening on 127.0.0.1:", 30), app.StandardError);
        var port = int.Parse(ListeningPort().Match(app.StandardError).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

        using (var bad = new TcpClient("127.0.0.1", port))
        {
            HostProbe.Write(bad, "{\"token\":\"wrong\"}");
            Assert.Equal(string.Empty, HostProbe.ReadLine(bad)); // closed without a word
        }
        // One host is served at a time, so the next connection waits until this one is known to
        // have ended; otherwise it could be refused as a second.
        Assert.True(app.WaitForError("disconnected (bad token)", 10), app.StandardError);

        using var host = new TcpClient("127.0.0.1", port);
        HostProbe.Write(host, "{\"token\":\"t0ken\"}");
        // After the token a bad line is only dropped; the connection stays and the upload is still
        // answered.
        HostProbe.Write(host, "garbage");
        HostProbe.Write(host, Upload);
        Assert.Equal(UploadOut, NextCallAnswer(host));

        using (var second = new TcpClient("127.0.0.1", port))
            Assert.Equal(string.Empty, HostProbe.ReadLine(second)); // refused while the first is connected

        // ReadLine returns "" on a time-out too, so this line is what shows that the second host
        // was really refused.
        Assert.True(app.WaitForError("Refused a second host connection", 10), app.StandardError);
        Assert.DoesNotContain("t0ken", app.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("wrong", app.StandardError, StringComparison.Ordinal);
        app.Terminate();
        Assert.Equal(0, app.WaitForExit(30));
    }

    [Fact]
    public void A_tcp_host_that_connects_after_the_room_is_up_hears_unity_ready_once_per_connection()
    {
        using var app = AppProcess.Start(["--headless", "--host", "tcp:0"]);
        // The view said "unity.ready" to nobody: the room is up.
        Assert.True(app.WaitForError("Retry throttled", 30), app.StandardError);
        var port = int.Parse(ListeningPort().Match(app.StandardError).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

        for (var connection = 1; connection <= 2; connection++)
        {
            using var host = new TcpClient("127.0.0.1", port);
            Assert.Contains("unity.ready", HostProbe.ReadLine(host), StringComparison.Ordinal);
            HostProbe.Write(host, Upload);
            Assert.Equal(UploadOut, NextCallAnswer(host));
            // Closes only the sending half: the program sees the end of its input while the socket
            // is still open.
            host.Client.Shutdown(SocketShutdown.Send);
            // The log keeps growing, so the second round must wait for the second such line; the
            // first would be found at once.
            Assert.True(app.WaitForError($"disconnected (end of input)", 10, connection), app.StandardError);
        }
        Assert.True(app.WaitForError("Resent \"unity.ready\"", 10, 2), app.StandardError);
        app.Terminate();
        Assert.Equal(0, app.WaitForExit(30));
    }

    [Fact]
    public void A_tcp_host_that_connects_while_sends_to_nobody_cool_off_gets_the_answer_to_its_first_request()
    {
        using var app = AppProcess.Start(["--headless", "--host", "tcp:0"]);
        // Sends to nobody failed: the channel cools for 3 s after each.
        Assert.True(app.WaitForError("Retry throttled", 30), app.StandardError);
        var port = int.Parse(ListeningPort().Match(app.StandardError).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

        using var host = new TcpClient("127.0.0.1", port);
        // The greeting is read first, which also shows that the connection is attached before the
        // request goes out.
        Assert.Contains("unity.ready", HostProbe.ReadLine(host), StringComparison.Ordinal);
        // The upload's echo goes around the throttle and comes after the request's answer, so it ends the wait.
        HostProbe.Write(host, """{"event":"room.furniture.catalog.request","data":{"roomUserId":"u1","knownCatalogHash":""}}""", Upload);

        var answered = false;
        string line;
        // Ends at the upload's echo or at "", which means that the connection closed or nothing
        // came in time; the check after the loop tells the two apart.
        while ((line = HostProbe.ReadLine(host)).Length > 0 && line != UploadOut)
            answered |= line.Contains("room.furniture.catalog.result", StringComparison.Ordinal);
        Assert.Equal(UploadOut, line);
        Assert.True(answered, "no catalogue answer before the upload's echo");
        app.Terminate();
        Assert.Equal(0, app.WaitForExit(30));
    }

    // The next frame that is not one of the view's own events ("unity.ready" on arrival, position reports as pets move).
    private static string NextCallAnswer(TcpClient host)
    {
        // A closed connection gives "", which does not contain the method name either, so the loop
        // cannot spin on a dead socket.
        while (true)
        {
            var line = HostProbe.ReadLine(host);
            if (!line.Contains("\"method\":\"ReceiveMessageFromUnity\"", StringComparison.Ordinal)) return line;
        }
    }

    /// <summary>
    /// Group 1 is the port. The generator supplies the body, which is why the class is partial.
    /// </summary>
    [GeneratedRegex(@"Listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningPort();
}
