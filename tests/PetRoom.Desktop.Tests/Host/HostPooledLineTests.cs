/*
 * Checks that host lines read into pooled buffers give the same calls and text as lines read as
 * strings. Two tests look at who owns the argument: a full frame's argument gets a buffer separate
 * from the line, while an envelope line is handed back as its own argument. One runs the string
 * reader and the pooled reader side by side over the same bytes. The last sends audio chunks
 * through a whole HostSession into an IntakeWorld and compares the stored utterance with one
 * posted directly as strings.
 */
using System.Text;
using System.Text.Json;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests.Host;

/// <summary>Host lines read into pooled buffers: the same calls as the string reading, with no string of the argument.</summary>
public sealed class HostPooledLineTests
{
    private static PooledText Pooled(string text) => PooledText.From(text);

    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("{\"event\":\"e\",\"data\":{\"t\":\"小白 \\\"q\\\" \\\\ \\n\"}}")]
    [InlineData("emoji 😀 and a pair as escapes")]
    public void A_full_frame_argument_is_unescaped_into_a_buffer_of_its_own(string arg)
    {
        // The writer escapes quotes and backslashes; the pair escape and "\/" come from other encoders.
        var frame = HostFrames.Inbound("O", "M", arg).Replace("escapes", "\\ud83d\\ude00\\/", StringComparison.Ordinal);
        // JsonDocument serves as the independent reference. Only the row containing "escapes" was
        // altered above, so its expected text ends in "as 😀/" after decoding.
        var expected = JsonDocument.Parse(frame).RootElement.GetProperty("arg").GetString();
        using var line = Pooled(frame);

        Assert.True(HostFrames.TryParseInbound(line, out var call, out var error), error);

        // The argument has its own buffer here, so it is disposed apart from the line.
        using (call.Argument)
        {
            Assert.NotSame(line, call.Argument);
            Assert.Equal(("O", "M", expected), (call.ObjectName, call.MethodName, call.Argument.ToString()));
        }
    }

    [Fact]
    public void An_envelope_line_is_its_own_argument()
    {
        using var line = Pooled("""{"event":"room.init","data":{}}""");
        Assert.True(HostFrames.TryParseInbound(line, out var call, out _));
        // Being the same object, it is released once, through the line's using.
        Assert.Same(line, call.Argument);
        Assert.Equal((HostFrames.BridgeObject, HostFrames.BridgeMethod), (call.ObjectName, call.MethodName));
    }

    [Theory]
    [InlineData("""{"object":"O","method":"M","arg":"\ud800"}""")]
    [InlineData("""{"object":"O","method":"M","arg":"a\udc00b"}""")]
    [InlineData("""{"object":"O","method":"M","arg":"\udc00\ud800"}""")]
    public void An_argument_that_cannot_be_decoded_is_unreadable_text(string frame)
    {
        using var line = Pooled(frame);
        // A lone high surrogate, a lone low one and a reversed pair are valid JSON escapes but
        // encode no character, so the refusal comes from decoding the text, not from the JSON
        // syntax.
        Assert.False(HostFrames.TryParseInbound(line, out _, out var error));
        Assert.StartsWith("unreadable text: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Pooled_lines_keep_their_text_and_their_breaks_as_the_string_lines_do()
    {
        // A break kept as CRLF, an empty line, an over-long one, a byte that is no UTF-8, and an unfinished last line.
        byte[] bytes = [.. Encoding.UTF8.GetBytes("短い\r\n\n" + new string('x', 100) + "\nbad:"), 0xff, .. "\ncut off"u8];
        // Each reader needs its own stream, as reading moves the position. The limit of 50 bytes
        // makes the run of 100 "x" too long.
        var strings = new LineReader(new MemoryStream(bytes), maxLineBytes: 50);
        var pooled = new LineReader(new MemoryStream(bytes), maxLineBytes: 50);
        while (true)
        {
            var expected = strings.Next(out var text, out var expectedSkip);
            Assert.Equal(expected, pooled.NextPooled(out var line, out var skipped));
            Assert.Equal(expectedSkip, skipped);
            if (expected == LineReader.Result.End) break;
            // For a result other than Line the pooled reader must hand out null, whatever the
            // string reader left in its text.
            using (line) Assert.Equal(expected == LineReader.Result.Line ? text : null, line?.ToString());
        }
    }

    /// <summary>The bridge, the dispatcher and the chunk intake, with no chat session (every epoch passes).</summary>
    private sealed class IntakeWorld : IDisposable
    {
        public IntakeWorld()
        {
            using (Log.Capture())
            {
                new GameObject(AndroidRoomBridge.ObjectName, World).AddComponent<AndroidRoomBridge>();
                new GameObject(nameof(ProtocolDispatcher), World).AddComponent<ProtocolDispatcher>();
                Buffer = new GameObject(nameof(AudioChunkBuffer), World).AddComponent<AudioChunkBuffer>();
                World.StepFrames(2);
            }
        }

        /// <summary>
        /// The initialiser runs before the constructor body, which already places its objects in
        /// this world.
        /// </summary>
        public World World { get; } = new(new ManualClock());

        public AudioChunkBuffer Buffer { get; }

        /// <summary>
        /// A tuple compares by value, so one assertion covers the whole state of an utterance.
        /// </summary>
        public (long Samples, string Text, int Rate, bool Final, bool Invalid) Utterance(string key)
            => (Buffer.GetReceivedSamples(key), Buffer.GetAudioText(key), Buffer.GetSampleRate(key), Buffer.IsFinalReceived(key), Buffer.IsInvalid(key));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Chunk_lines_in_both_forms_reach_the_intake_as_the_same_utterance_as_the_string_path()
    {
        // Each chunk carries 48,000 bytes, which is 24,000 samples of two bytes; the two chunks
        // together give the 48,000 samples expected below. The fixed seed repeats the same bytes
        // on every run.
        var pcm = new byte[48_000];
        new Random(3).NextBytes(pcm);
        // Some encoders escape "/" in base64; the text has escapes and Chinese.
        var b64 = Convert.ToBase64String(pcm).Replace("/", "\\/", StringComparison.Ordinal);
        // The parts must match the ids, epoch and play order in the envelope below, or the lookups
        // would ask for another utterance.
        var key = AudioChunkBuffer.BuildMessageKey("u1", "u2", 1, 1, "m1", "p1");
        string Envelope(string b64Part, bool final) => "{\"event\":\"room.ai.chat.audio.chunk\",\"data\":{\"roomUserId\":\"u1\",\"visitorUserId\":\"u2\","
            + "\"epoch\":1,\"messageId\":\"m1\",\"speakerId\":\"p1\",\"playOrder\":1,\"audioText\":\"你好 \\\"小白\\\"\\n\",\"sampleRate\":16000,"
            + "\"format\":\"pcm\",\"final\":" + (final ? "true" : "false") + ",\"audioB64\":\"" + b64Part + "\"}}";
        string[] envelopes = [Envelope(b64, false), Envelope(b64, true)];

        using var byString = new IntakeWorld();
        // The reference path skips HostSession and posts the envelope strings straight to the
        // world.
        foreach (var e in envelopes) byString.World.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage), e);
        using (Log.Capture()) byString.World.Step(0.1);
        var expected = byString.Utterance(key);
        Assert.Equal((48_000L, "你好 \"小白\"", 16000, true, false), expected); // the intake trims the text

        // First the bare envelopes, then the same ones wrapped as the argument of a full frame,
        // where their quotes and backslashes are escaped a second time.
        foreach (var lines in new[] { envelopes, envelopes.Select(e => HostFrames.Inbound(HostFrames.BridgeObject, HostFrames.BridgeMethod, e)).ToArray() })
        {
            // A new world for each form, since the same key would otherwise go on collecting
            // samples.
            using var w = new IntakeWorld();
            var reason = new HostSession(w.World, new HostOptions(), null, "test").Run(new MemoryStream(HostProbe.Lines(lines)));
            Assert.Equal("end of input", reason);
            // Run only posts the calls; this step delivers them to the intake.
            using (Log.Capture()) w.World.Step(0.1);
            Assert.Equal(expected, w.Utterance(key));
        }
    }
}
