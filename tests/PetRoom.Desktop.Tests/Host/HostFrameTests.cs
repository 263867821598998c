/*
 * Pins down the line format spoken with the host, from parsed frames down to raw bytes. HostFrames
 * turns an inbound line into a call or a reason for refusal, writes outbound calls as JSON and
 * checks token lines; LineReader below it cuts a byte stream into lines under a size cap. The
 * cases here define what the transports can rely on, so a change in the format shows up here
 * first.
 */
using System.Text;
using System.Text.Json;
using PetRoom.Desktop;

namespace PetRoom.Desktop.Tests.Host;

public class HostFrameTests
{
    /// <summary>
    /// A line with an event property is not taken apart: the whole line becomes the argument of one
    /// fixed object and method, even when the event is a number. Otherwise the order of properties
    /// does not matter, extra ones are ignored and an empty arg is allowed.
    /// </summary>
    [Theory]
    [InlineData("""{"object":"JNIToAndroidManager","method":"SayAndroid","arg":"alert:hi"}""", "JNIToAndroidManager", "SayAndroid", "alert:hi")]
    [InlineData("""{"arg":"","method":"M","object":"O","extra":1}""", "O", "M", "")]
    [InlineData("""{"event":"room.init","data":{}}""", "AndroidRoomBridge", "OnNativeRoomMessage", """{"event":"room.init","data":{}}""")]
    [InlineData("""{"event":5}""", "AndroidRoomBridge", "OnNativeRoomMessage", """{"event":5}""")]
    public void Good_lines_become_calls(string line, string obj, string method, string arg)
    {
        Assert.True(HostFrames.TryParseInbound(line, out var call, out var error), error);
        Assert.Equal(new HostCall(obj, method, arg), call);
    }

    /// <summary>
    /// The reason is matched by a fragment, for a bad field its name. An empty object name is
    /// refused like a missing one, and arg must be a string, so 3 is not converted.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("\"text\"", "not a JSON object")]
    [InlineData("""{"method":"M","arg":"a"}""", "object")]
    [InlineData("""{"object":"","method":"M","arg":"a"}""", "object")]
    [InlineData("""{"object":"O","arg":"a"}""", "method")]
    [InlineData("""{"object":"O","method":"M"}""", "arg")]
    [InlineData("""{"object":"O","method":"M","arg":3}""", "arg")]
    public void Bad_lines_are_refused_with_a_reason(string line, string reason)
    {
        Assert.False(HostFrames.TryParseInbound(line, out _, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Outbound_frames_are_one_line_of_json_that_keeps_the_argument_exactly()
    {
        // The argument holds quotes, an escaped newline, a real newline at its end and Chinese
        // text, so wrapping it in JSON has to escape it a second time.
        const string arg = "{\"event\":\"unity.ready\",\"data\":{\"t\":\"小白\\n\\\"q\\\"\"}}\n";
        var frame = HostFrames.Outbound("vuv.ezazadu.vozurivoredu.JNIToAndroid", "ReceiveMessageFromUnity", arg);
        // A raw newline would split the frame in two for a reader that works by lines.
        Assert.DoesNotContain('\n', frame);
        Assert.Contains("小白", frame, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(frame);
        Assert.Equal("vuv.ezazadu.vozurivoredu.JNIToAndroid", doc.RootElement.GetProperty("class").GetString());
        Assert.Equal("ReceiveMessageFromUnity", doc.RootElement.GetProperty("method").GetString());
        Assert.Equal(arg, doc.RootElement.GetProperty("arg").GetString());
    }

    /// <summary>
    /// The value must match in full, so a token one letter short fails, as do a number and the bare
    /// secret outside JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"token":"s3cret"}""", true)]
    [InlineData("""{"token":"s3cre"}""", false)]
    [InlineData("""{"token":1}""", false)]
    [InlineData("""s3cret""", false)]
    public void Token_lines(string line, bool ok) => Assert.Equal(ok, HostFrames.IsTokenLine(line, "s3cret"));

    [Fact]
    public void Lines_are_capped_and_a_long_line_costs_only_itself()
    {
        // Four parts against a cap of 50 bytes: a line ending in \r\n, whose \r is removed too;
        // 100 letters, reported as too long with their length; a normal line, which shows that
        // reading resumes after the long one; and text without a newline.
        var input = "short\r\n" + new string('x', 100) + "\nnext\n" + "cut off mid-li";
        var reader = new LineReader(new MemoryStream(Encoding.UTF8.GetBytes(input)), maxLineBytes: 50);
        Assert.Equal(LineReader.Result.Line, reader.Next(out var a, out _));
        Assert.Equal("short", a);
        Assert.Equal(LineReader.Result.TooLong, reader.Next(out _, out var n));
        Assert.Equal(100, n);
        Assert.Equal(LineReader.Result.Line, reader.Next(out var b, out _));
        Assert.Equal("next", b);
        Assert.Equal(LineReader.Result.End, reader.Next(out _, out _)); // the unfinished line is dropped
    }

    [Fact]
    public void Lines_split_across_reads_and_multibyte_text_arrive_whole()
    {
        // Each repeat is four characters of three bytes, so the line is 240,000 bytes, under the
        // cap of 1,048,576. Reads of 7 bytes often end inside a character, so decoding each read
        // by itself would damage the text.
        var text = string.Concat(Enumerable.Repeat("加载中…", 20_000)) + "\n";
        var reader = new LineReader(new TrickleStream(Encoding.UTF8.GetBytes(text), 7), maxLineBytes: 1 << 20);
        Assert.Equal(LineReader.Result.Line, reader.Next(out var line, out _));
        Assert.Equal(text[..^1], line);
    }

    /// <summary>Hands out at most a few bytes per read, as a slow pipe does.</summary>
    private sealed class TrickleStream(byte[] data, int step) : MemoryStream(data)
    {
        /// <summary>
        /// A stream may return fewer bytes than asked for, so a reader has to go on until it finds
        /// the newline and not take a short read as the end.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, step));
    }
}
