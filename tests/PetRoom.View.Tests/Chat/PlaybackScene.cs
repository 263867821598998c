using System.Text.Json;
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Chat;

/// <summary>
/// The packaged room after its first frame (dispatcher, chat session, chunk intake and playback queue up), a chat
/// session of owner "u1" and visitor "u2", the viewer "u1", a <see cref="MouthAnimation"/> and a bubble added to the
/// scene pet, and a recording host. Audio goes to a device that only the test pumps, so playheads move exactly as
/// far as the test says. Host events go straight through the dispatcher.
/// </summary>
internal sealed class PlaybackScene : IDisposable
{
    /// <summary>Sample rate of the streams: the device's rate, so a device block advances a playhead by a block.</summary>
    public const int Rate = 48000;

    public PlaybackScene()
    {
        Room.World.Host.Endpoint = Host;
        Room.World.Audio.UseDevice(Device);
        Room.Step();
        ChatSessionManager.Instance!.InitializeSession("u1", "u2", 0);
        Queue.SetCurrentUserId("u1");
        var mouthObject = OwnerPet.Transform.Find("Model/Body/Head/Mouth")!.GameObject;
        // The packaged pet brings its own mouth and bubble; a bare model gets them here.
        OwnerMouth = mouthObject.GetComponent<MouthAnimation>() ?? mouthObject.AddComponent<MouthAnimation>();
        Bubble = OwnerPet.GetComponent<PetSpeechBubble3D>() ?? OwnerPet.AddComponent<PetSpeechBubble3D>();
        Room.Step();
    }

    public RoomWorld Room { get; } = new();

    public RecordingHost Host { get; } = new();

    public ManualAudioDevice Device { get; } = new(Rate);

    public PlaybackQueue Queue => PlaybackQueue.Instance ?? throw new InvalidOperationException("no PlaybackQueue");

    public GameObject OwnerPet => MyPlayerManager.Instance?.MyPlayer ?? throw new InvalidOperationException("no owner pet");

    public MouthAnimation OwnerMouth { get; }

    public PetSpeechBubble3D Bubble { get; }

    public float Now => Room.World.Time.RealtimeSinceStartup;

    public int IsMove => OwnerPet.GetComponentInChildren<Animator>()!.GetInteger("IsMove");

    /// <summary>A guest pet: a root tagged "GuestPlayer" with a mouth object below it.</summary>
    public MouthAnimation AddGuest(string name)
    {
        var guest = new GameObject(name) { Tag = RoomTags.GuestPlayer };
        var mouth = new GameObject("Mouth");
        mouth.Transform.SetParent(guest.Transform, false);
        var animation = mouth.AddComponent<MouthAnimation>();
        Room.Step();
        return animation;
    }

    public void Send(string eventName, string data)
        => ProtocolDispatcher.Instance!.Dispatch("{\"event\":\"" + eventName + "\",\"data\":" + data + "}");

    public void Prepare(int playOrder, int epoch = 1, string messageId = "m1", string speakerId = "u1", string role = "", string content = "", string action = "")
        => Send("room.ai.chat.audio.play.prepare", Json.ToJson(new PlaybackQueue.PlayPrepareData
        {
            roomUserId = "u1",
            visitorUserId = "u2",
            epoch = epoch,
            messageId = messageId,
            speakerId = speakerId,
            speakerRole = role,
            action = action,
            playOrder = playOrder,
            content = content,
        }));

    /// <summary>One chunk of <paramref name="samples"/> loud samples (none: a text-only or closing chunk).</summary>
    public void Chunk(int playOrder, int samples, bool final, int epoch = 1, string messageId = "m1", string speakerId = "u1", string audioText = "")
    {
        var pcm = new byte[samples * 2];
        for (var i = 0; i < samples; i++) BitConverter.TryWriteBytes(pcm.AsSpan(i * 2), (short)8000);
        var b64 = samples > 0 ? Convert.ToBase64String(pcm) : string.Empty;
        Send("room.ai.chat.audio.chunk",
            $$"""{"roomUserId":"u1","visitorUserId":"u2","epoch":{{epoch}},"messageId":"{{messageId}}","speakerId":"{{speakerId}}","playOrder":{{playOrder}},"audioText":"{{audioText}}","audioB64":"{{b64}}","sampleRate":{{Rate}},"final":{{(final ? "true" : "false")}}}""");
    }

    /// <summary>A whole utterance of <paramref name="samples"/> samples in one final chunk.</summary>
    public void Utterance(int playOrder, int samples = Rate / 2, int epoch = 1, string messageId = "m1")
    {
        Prepare(playOrder, epoch, messageId);
        Chunk(playOrder, samples, final: true, epoch, messageId);
    }

    public static string Key(int playOrder, int epoch = 1, string messageId = "m1", string speakerId = "u1")
        => PlaybackQueue.BuildKey("u1", "u2", epoch, playOrder, messageId, speakerId);

    /// <summary>One device block, then one frame.</summary>
    public void PumpAndStep()
    {
        Device.Pump(AudioMixer.BlockFrames);
        Room.Step();
    }

    /// <summary>Pumps and steps until nothing plays (at most <paramref name="maxFrames"/> frames).</summary>
    public void PlayOut(int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && Queue.CurrentPlaying is not null; i++) PumpAndStep();
        Assert.Null(Queue.CurrentPlaying);
    }

    public void StepSeconds(double seconds) => Room.Step((int)Math.Ceiling(seconds / RoomWorld.FrameSeconds));

    /// <summary>The playback reports sent so far, as "started 1", "completed 1", "interrupted 1 reason".</summary>
    public List<string> Reports()
    {
        var list = new List<string>();
        foreach (var (name, data) in Sent())
        {
            if (!name.StartsWith("room.ai.chat.audio.play.", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(data);
            var root = doc.RootElement;
            var text = name["room.ai.chat.audio.play.".Length..] + " " + root.GetProperty("playOrder").GetInt32();
            if (name.EndsWith(".interrupted", StringComparison.Ordinal)) text += " " + root.GetProperty("reason").GetString();
            list.Add(text);
        }
        return list;
    }

    /// <summary>The data texts of every event of that name sent so far.</summary>
    public List<string> Sent(string eventName) => [.. Sent().Where(e => e.Event == eventName).Select(e => e.Data)];

    private IEnumerable<(string Event, string Data)> Sent()
    {
        foreach (var arg in Host.Args)
        {
            using var doc = JsonDocument.Parse(arg);
            yield return (doc.RootElement.GetProperty("event").GetString()!, doc.RootElement.GetProperty("data").GetRawText());
        }
    }

    public void Dispose() => Room.Dispose();
}
