/*
 * Checks the reading of host lines directly from UTF-8 bytes: TryParseInbound turns a line into a
 * call or a refusal with a reason, and IsTokenLine compares a line with the expected token. The
 * last two tests cover InboundBacklog, which limits how many bytes of frames may wait for the
 * world. TryAdd refuses what does not fit, while Add blocks until Remove has made room.
 */
using System.Text;
using PetRoom.Desktop;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>Lines read straight from their UTF-8: the same calls and refusals as the text reading, with no document built.</summary>
public sealed class HostUtf8FrameTests
{
    [Theory]
    [InlineData("""{"object":"JNIToAndroidManager","method":"SayAndroid","arg":"alert:hi"}""", "JNIToAndroidManager", "SayAndroid", "alert:hi")]
    [InlineData("""{"arg":"","method":"M","object":"O","extra":{"deep":[1,{"event":2}]}}""", "O", "M", "")]
    [InlineData("""{"object":"O","method":"M","arg":"\u5c0f\"q\" \ud83d\ude00\/"}""", "O", "M", "小\"q\" 😀/")]
    [InlineData("""{"object":"X","object":"O","method":"M","arg":"first","arg":"last"}""", "O", "M", "last")]
    [InlineData("""{"data":{},"event":"room.init"}""", "AndroidRoomBridge", "OnNativeRoomMessage", """{"data":{},"event":"room.init"}""")]
    [InlineData("""{"\u0065vent":5}""", "AndroidRoomBridge", "OnNativeRoomMessage", """{"\u0065vent":5}""")]
    [InlineData("{\"event\":\"e\",\"t\":\"小白\"}", "AndroidRoomBridge", "OnNativeRoomMessage", "{\"event\":\"e\",\"t\":\"小白\"}")]
    public void Good_lines_become_calls_with_their_argument_in_a_buffer_of_its_own(string line, string obj, string method, string arg)
    {
        // The rows fix the rules: properties may come in any order, the last of two equal names
        // wins, nested names do not count, and a property name may itself be escaped. An envelope
        // is passed on exactly as written, with its escapes.
        Assert.True(HostFrames.TryParseInbound(Encoding.UTF8.GetBytes(line), out var call, out var error), error);
        using (call.Argument) Assert.Equal((obj, method, arg), (call.ObjectName, call.MethodName, call.Argument.ToString()));
    }

    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("""{"object":"O","method":"M","arg":"a"} trailing""", "not JSON")]
    [InlineData("""{"object":"O","method":"M","arg":"a"}{}""", "not JSON")]
    [InlineData("""{"object":"O","method":"M","arg":"a",}""", "not JSON")]
    [InlineData("""{"object":"O","method":"M","arg":"a","x":[1,}""", "not JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("\"text\"", "not a JSON object")]
    [InlineData("""{"method":"M","arg":"a"}""", "object")]
    [InlineData("""{"object":"O","object":3,"method":"M","arg":"a"}""", "object")]
    [InlineData("""{"object":"O","arg":"a"}""", "method")]
    [InlineData("""{"object":"O","method":"M","arg":3}""", "arg")]
    [InlineData("""{"object":"O","method":"M","arg":"\ud800"}""", "unreadable text")]
    [InlineData("""{"object":"\udc00","method":"M","arg":"a"}""", "unreadable text")]
    public void Bad_lines_are_refused_with_a_reason(string line, string reason)
    {
        Assert.False(HostFrames.TryParseInbound(Encoding.UTF8.GetBytes(line), out _, out var error));
        // For a missing or wrongly typed property the reason names that property. With "object"
        // given twice, the later value 3 replaces the good "O", so the line is refused.
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Bytes_that_are_no_utf8_stand_as_replacement_characters_in_an_envelope_but_make_an_argument_unreadable()
    {
        // The byte 0xff occurs nowhere in valid UTF-8. The envelope is passed on as text, where it
        // becomes U+FFFD.
        byte[] envelope = [.. "{\"event\":\"e\",\"t\":\"a"u8, 0xff, .. "\"}"u8];
        Assert.True(HostFrames.TryParseInbound(envelope, out var call, out var error), error);
        using (call.Argument) Assert.Equal("{\"event\":\"e\",\"t\":\"a\uFFFD\"}", call.Argument.ToString());

        // Here the same byte sits inside a value that has to be decoded, and the whole line is
        // refused.
        byte[] frame = [.. "{\"object\":\"O\",\"method\":\"M\",\"arg\":\"a"u8, 0xff, .. "\"}"u8];
        Assert.False(HostFrames.TryParseInbound(frame, out _, out error));
        Assert.StartsWith("unreadable text", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only a string "token" at the top level counts, and the whole line must be valid JSON: the
    /// nested one is ignored, a shorter value fails, and so does text after the object.
    /// </summary>
    [Theory]
    [InlineData("""{"token":"s3cret"}""", true)]
    [InlineData("""{"other":{"token":"no"},"token":"s3cret"}""", true)]
    [InlineData("""{"token":"s3cre"}""", false)]
    [InlineData("""{"token":1}""", false)]
    [InlineData("""{"token":"s3cret"} x""", false)]
    [InlineData("""{"token":"\ud800"}""", false)]
    [InlineData("""s3cret""", false)]
    public void Token_lines(string line, bool ok) => Assert.Equal(ok, HostFrames.IsTokenLine(Encoding.UTF8.GetBytes(line), "s3cret"));

    [Fact]
    public void A_backlog_takes_frames_up_to_its_limit_and_one_larger_frame_when_empty()
    {
        var backlog = new InboundBacklog(100);
        Assert.True(backlog.TryAdd(60));
        Assert.True(backlog.TryAdd(40));
        // 60 and 40 fill the limit of 100 exactly, so even one more byte is refused.
        Assert.False(backlog.TryAdd(1));
        backlog.Remove(60);
        // 40 are left, so 61 would make 101, while 60 below just fits.
        Assert.False(backlog.TryAdd(61));
        Assert.True(backlog.TryAdd(60));
        backlog.Remove(100);
        Assert.Equal(0, backlog.Queued);
        // An empty backlog takes a frame of any size; otherwise one above the limit could never
        // pass.
        Assert.True(backlog.TryAdd(1000));
    }

    [Fact]
    public void A_reader_waiting_for_room_goes_on_once_the_world_takes_a_frame()
    {
        var backlog = new InboundBacklog(100);
        backlog.Add(80);
        // 80 and 80 exceed 100, so this Add waits if it runs before the Remove below. In either
        // order 80 remain at the end; a missed wake-up would leave Join hanging.
        var reader = new Thread(() => backlog.Add(80));
        reader.Start();
        backlog.Remove(80);
        reader.Join();
        Assert.Equal(80, backlog.Queued);
    }
}
