using System.Globalization;
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop;

// The demo utterance: what a real host streams for one AI reply of the owner pet, spread over frames.
internal sealed partial class DemoHost
{
    public const KeyCode SpeakKey = KeyCode.S;
    public const string DemoSentence = "你好呀！今天我们一起玩吧。";

    /// <summary>Set (to anything but "0") to have the demo pet speak once the room is open and again after each reply ends.</summary>
    public const string SpeakVariable = "PETROOM_DEMO_SPEAK";

    /// <summary>100 ms of audio per chunk.</summary>
    public const int ChunkSamples = DemoVoice.SampleRate / 10;

    public const string SpeakerRole = "my_pet";
    public const string SpeakAction = "happy_talk";

    /// <summary>One chunk goes out per frame (about six times real time at 60 Hz); the text grows every second frame.</summary>
    public const int TextStepFrames = 2;

    private static readonly Lazy<byte[]> GreetingPcm = new(() => ToBytes(DemoVoice.Synthesise(DemoVoice.Greeting)));

    private readonly List<ScheduledFrame> _utterance = [];
    // The envelopes of an utterance asked for and being built on a worker thread (hundreds of kilobytes of text).
    private Task<List<ScheduledFrame>>? _pendingUtterance;
    private int _pendingAskedFrame;
    private int _utteranceTexts;
    private int _utteranceChunks;
    private int _utteranceFrame;
    private int _utteranceNext;
    private int _epoch;
    private int _utteranceCount;
    private string? _speakingMessageId;

    /// <summary>One host envelope of an utterance and the frame (from the utterance's start) it goes out on.</summary>
    internal readonly record struct ScheduledFrame(int Frame, string Event, string Envelope);

    /// <summary>Speak once the room opens and again after each reply completes (from <see cref="SpeakVariable"/> unless set).</summary>
    public bool SpeakContinuously { get; set; } = ReadSpeakVariable();

    /// <summary>Has the demo pet say <see cref="DemoSentence"/>: prepare, growing text and audio chunks from the next frame on.</summary>
    /// <remarks>Each utterance opens a new turn, so one still playing is cut off by the view ("epoch_changed").</remarks>
    public void Speak()
    {
        if (_world is null) return;
        // The view may have moved the turn on by itself (user speech start), so the next one is above both.
        _epoch = Math.Max(_epoch, ChatSessionManager.Instance?.CurrentEpoch ?? 0) + 1;
        _utteranceCount++;
        _speakingMessageId = "demo-reply-" + _utteranceCount.ToString(CultureInfo.InvariantCulture);
        var epoch = _epoch;
        var messageId = _speakingMessageId;
        // Built off the frame thread; the frame after this one takes it (waiting only if it is not ready by then).
        _pendingUtterance = Task.Run(() => BuildUtterance(epoch, messageId, DemoSentence, GreetingPcm.Value));
        _pendingAskedFrame = _world.Time.FrameCount;
        _utterance.Clear();
        _utteranceFrame = 0;
        _utteranceNext = 0;
    }

    // Takes the utterance built for the last Speak, always in the frame after the one it was asked in (so the
    // frames it goes out on never depend on the worker's speed): from there its envelopes go out one a frame.
    private void TakePendingUtterance()
    {
        if (_pendingUtterance is not { } pending || _world!.Time.FrameCount <= _pendingAskedFrame) return;
        _pendingUtterance = null;
        _utterance.Clear();
        _utterance.AddRange(pending.GetAwaiter().GetResult());
        _utteranceTexts = _utterance.Count(f => f.Event == "room.ai.chat.ai.text");
        _utteranceChunks = _utterance.Count(f => f.Event == "room.ai.chat.audio.chunk");
        var pcm = GreetingPcm.Value;
        Log.Info($"[DemoHost] Speaking \"{DemoSentence}\" as the demo pet: epoch={_epoch} messageId={_speakingMessageId} speakerId={DemoRoomUserId} "
            + $"role={SpeakerRole}, {_utteranceChunks} chunks of 16-bit PCM at {DemoVoice.SampleRate} Hz ({pcm.Length / 2 / (float)DemoVoice.SampleRate:F2} s), over {_utterance[^1].Frame + 1} frames");
    }

    /// <summary>
    /// The envelopes of one utterance with their frames: the prepare first, the AI text growing one character per
    /// <see cref="TextStepFrames"/> frames (whole text so far, as A, AB, ABC), and the PCM in <see cref="ChunkSamples"/>
    /// pieces one per frame, the first naming the text, the last marked final.
    /// </summary>
    internal static List<ScheduledFrame> BuildUtterance(int epoch, string messageId, string text, ReadOnlySpan<byte> pcm)
    {
        var frames = new List<ScheduledFrame>
        {
            new(0, "room.ai.chat.audio.play.prepare", Envelope("room.ai.chat.audio.play.prepare", epoch, messageId, w =>
            {
                w.WriteString("targetId", string.Empty);
                w.WriteString("action", SpeakAction);
                w.WriteNumber("playOrder", 1);
                w.WriteString("content", text);
            })),
        };
        var elements = StringInfo.GetTextElementEnumerator(text);
        var step = 0;
        while (elements.MoveNext())
        {
            var soFar = text[..(elements.ElementIndex + elements.GetTextElement().Length)];
            frames.Add(new(1 + (step++ * TextStepFrames), "room.ai.chat.ai.text", Envelope("room.ai.chat.ai.text", epoch, messageId, w =>
            {
                w.WriteString("targetId", string.Empty);
                w.WriteString("phase", "delta");
                w.WriteNumber("playOrder", 1);
                w.WriteString("content", soFar);
            })));
        }
        var chunkBytes = ChunkSamples * 2;
        var count = Math.Max(1, (pcm.Length + chunkBytes - 1) / chunkBytes);
        for (var i = 0; i < count; i++)
        {
            var start = i * chunkBytes;
            var piece = Convert.ToBase64String(pcm.Slice(start, Math.Min(chunkBytes, pcm.Length - start)));
            var first = i == 0;
            var final = i == count - 1;
            frames.Add(new(1 + i, "room.ai.chat.audio.chunk", Envelope("room.ai.chat.audio.chunk", epoch, messageId, w =>
            {
                w.WriteNumber("playOrder", 1);
                w.WriteString("audioText", first ? text : string.Empty);
                w.WriteString("audioB64", piece);
                w.WriteNumber("sampleRate", DemoVoice.SampleRate);
                w.WriteString("format", "pcm");
                w.WriteBoolean("final", final);
            })));
        }
        // Stable: within a frame the text goes before the audio.
        return [.. frames.OrderBy(f => f.Frame)];
    }

    /// <summary>Sends the envelopes of the current utterance that are due this frame.</summary>
    private void SendDueUtteranceFrames()
    {
        TakePendingUtterance();
        if (_utteranceNext >= _utterance.Count) return;
        while (_utteranceNext < _utterance.Count && _utterance[_utteranceNext].Frame <= _utteranceFrame)
        {
            var frame = _utterance[_utteranceNext++];
            Post(frame.Envelope);
        }
        _utteranceFrame++;
        if (_utteranceNext < _utterance.Count) return;
        Log.Info($"[DemoHost] Sent {_speakingMessageId}: room.ai.chat.audio.play.prepare, {_utteranceTexts} room.ai.chat.ai.text, {_utteranceChunks} room.ai.chat.audio.chunk (the last final)");
    }

    /// <summary>The demo host's part in the chat: a typed message is answered, and a continuous demo speaks again.</summary>
    private void OnChatEvent(string name, string? data)
    {
        switch (name)
        {
            case "room.ai.chat.human.message":
                Speak();
                break;
            case "room.init.success" when SpeakContinuously:
                Speak();
                break;
            case "room.ai.chat.audio.play.completed" when SpeakContinuously && _speakingMessageId is not null
                && data is not null && data.Contains("\"messageId\":\"" + _speakingMessageId + "\"", StringComparison.Ordinal):
                Speak();
                break;
        }
    }

    private static string Envelope(string name, int epoch, string messageId, Action<Utf8JsonWriter> fields) => WriteEnvelope(name, 512, w =>
    {
        w.WriteString("roomUserId", DemoRoomUserId);
        w.WriteString("visitorUserId", DemoRoomUserId);
        w.WriteNumber("epoch", epoch);
        w.WriteString("messageId", messageId);
        w.WriteString("speakerId", DemoRoomUserId);
        w.WriteString("speakerRole", SpeakerRole);
        fields(w);
    });

    private static byte[] ToBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return bytes;
    }

    private static bool ReadSpeakVariable() => Environment.GetEnvironmentVariable(SpeakVariable) is { Length: > 0 } value && value != "0";
}
