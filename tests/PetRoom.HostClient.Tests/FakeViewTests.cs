/*
 * Checks PetRoomClient against a view played by the test itself. Connect joins the client to the
 * listener and returns the client together with a reader and a writer on the view's end. Tests
 * read from the view's end to see the exact lines the client sent, and write frames to it to act
 * as the view. Patience bounds the client's waits, so a lost line fails a test instead of hanging
 * it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace PetRoom.HostClient.Tests;

/// <summary>The client's side of the link against a scripted view on a loopback socket.</summary>
public sealed class FakeViewTests : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Port 0 lets the system pick a free port. The number is known only after Start, which the
    /// constructor calls before Port is read.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public FakeViewTests() => _listener.Start();

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task<(PetRoomClient Client, StreamReader FromHost, StreamWriter ToHost, TcpClient View)> Connect(string? token = null, int maxLineBytes = 64 * 1024 * 1024)
    {
        // Started but not awaited yet: awaiting it before the client connects would wait for ever.
        var accepted = _listener.AcceptTcpClientAsync();
        var client = await PetRoomClient.ConnectTcpAsync("127.0.0.1", Port, token, new PetRoomClientOptions { DefaultTimeout = Patience, MaxLineBytes = maxLineBytes });
        var view = await accepted;
        var stream = view.GetStream();
        // Flushing after each write sends a line at once, and the fixed newline keeps the framing
        // the same on every platform.
        return (client, new StreamReader(stream, new UTF8Encoding(false)), new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" }, view);
    }

    /// <summary>
    /// The event is JSON text carried as a string inside another JSON object, so the serializer
    /// escapes it a second time. The data goes in as it is and must already be valid JSON.
    /// </summary>
    private static string Frame(string eventName, string data) => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["class"] = "vuv.ezazadu.vozurivoredu.JNIToAndroid",
        ["method"] = "ReceiveMessageFromUnity",
        ["arg"] = "{\"event\":\"" + eventName + "\",\"data\":" + data + "}",
    });

    [Fact]
    public async Task The_token_goes_first_then_each_event_as_one_envelope_line()
    {
        var (client, fromHost, _, view) = await Connect("t0k3n");
        await using (client)
        using (view)
        {
            var init = RoomInit.OwnRoom("u", "default_b");
            await client.SendAsync(init);
            await client.SendAsync(new UserSpeechStart { RoomUserId = "u" });

            // The token line comes before the first event although no test code sends it; the
            // client does so by itself when given a token.
            Assert.Equal("""{"token":"t0k3n"}""", await fromHost.ReadLineAsync());
            Assert.Equal(HostFraming.EventLine(init), await fromHost.ReadLineAsync());
            // This event travels as object, method and arg, with its fields as JSON text inside
            // arg, unlike the event and data form of decorate.enter.
            Assert.Equal("""{"object":"JNIToAndroidManager","method":"OnUserSpeechStart","arg":"{\"roomUserId\":\"u\"}"}""", await fromHost.ReadLineAsync());
        }
    }

    [Fact]
    public async Task Answers_that_came_before_the_wait_are_there_and_a_wait_in_vain_names_what_it_awaited_and_what_came()
    {
        var (client, _, toHost, view) = await Connect();
        await using (client)
        using (view)
        {
            await toHost.WriteLineAsync(Frame("unity.ready", "{}"));
            await toHost.WriteLineAsync(Frame("room.init.success", """{"roomUserId":"u"}"""));
            await toHost.WriteLineAsync(Frame("room.pet.switch.failed", """{"roomUserId":"u","targetUserId":"u","petId":"p","reason":"skin_not_found"}"""));
            // The last one is in once the wait for it returns; the earlier ones came before it on the same line.
            await client.WaitFor<PetSwitchFailed>();

            // A zero timeout succeeds only if the event is already stored. It came before the one
            // just awaited, so waiting for a later event does not discard earlier ones.
            Assert.Equal("u", (await client.WaitFor<RoomInitSuccess>(timeout: TimeSpan.Zero)).RoomUserId);
            var error = await Assert.ThrowsAsync<ViewWaitTimeoutException>(() => client.WaitFor<RoomInitFailed>(e => e.RoomUserId == "u", TimeSpan.Zero));
            Assert.StartsWith("RoomInitFailed", error.Awaited, StringComparison.Ordinal);
            // The message lists all the events in order of arrival, including those that earlier
            // waits had already returned.
            Assert.Contains("unity.ready, room.init.success, room.pet.switch.failed", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_line_over_the_views_cap_is_refused_here_and_the_link_goes_on()
    {
        var (client, fromHost, _, view) = await Connect(maxLineBytes: 200);
        await using (client)
        using (view)
        {
            // The 100 ideographs take 300 bytes in UTF-8, over the cap of 200 before the envelope
            // is counted, though they are only 100 characters.
            var error = await Assert.ThrowsAsync<ArgumentException>(() => client.SendAsync(new AiText { Content = new string('字', 100) }));
            Assert.Contains("200", error.Message, StringComparison.Ordinal);
            // A line break inside would reach the view as two lines, so such text is refused
            // whatever its length.
            await Assert.ThrowsAsync<ArgumentException>(() => client.SendLineAsync("{\"event\":\"a\"}\n{\"event\":\"b\"}"));

            await client.SendAsync(new DecorateEnter { RoomUserId = "u" });
            // The first line to arrive is this one, so neither refused send left any bytes on the
            // link. With no token given, no token line comes before it.
            Assert.Equal("""{"event":"decorate.enter","data":{"roomUserId":"u"}}""", await fromHost.ReadLineAsync());
        }
    }

    [Fact]
    public async Task A_view_that_closes_the_link_fails_waits_and_sends_and_a_stray_line_is_logged_not_lost()
    {
        var (client, _, toHost, view) = await Connect();
        await using (client)
        {
            await toHost.WriteLineAsync("not a frame");
            // The stray line was written before the close, so the client still reads it and then
            // finds the end of the stream.
            view.Dispose();

            var error = await Assert.ThrowsAsync<ViewExitedException>(() => client.WaitFor<UnityReady>());
            Assert.Contains("closed the connection while waiting for UnityReady", error.Message, StringComparison.Ordinal);
            // The failed wait shows that the client has noticed the close, so this send is refused
            // for certain.
            await Assert.ThrowsAsync<ViewExitedException>(() => client.SendAsync(new DecorateEnter()));
            Assert.Contains(client.RecentLog(), l => l.Contains("not a frame", StringComparison.Ordinal));
        }
    }

    public ValueTask DisposeAsync()
    {
        _listener.Stop();
        _listener.Dispose();
        return ValueTask.CompletedTask;
    }
}
