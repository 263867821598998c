using System.Text;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

/// <summary>
/// A world on a manual clock with the dispatcher, a chat session at epoch 3 for owner u1 and visitor u2, and the
/// chunk intake; chunks are sent through the dispatcher as the host sends them.
/// </summary>
internal sealed class AudioChunkWorld : IDisposable
{
    public const int Epoch = 3;

    public AudioChunkWorld(bool withSession = true)
    {
        using (Log.Capture())
        {
            Link.AddDispatcher();
            Chat = new GameObject(nameof(ChatSessionManager)).AddComponent<ChatSessionManager>();
            Buffer = new GameObject(nameof(AudioChunkBuffer)).AddComponent<AudioChunkBuffer>();
            if (withSession) Chat.InitializeSession("u1", "u2", Epoch);
            Link.Step();
        }
    }

    public HostLinkWorld Link { get; } = new();

    public ChatSessionManager Chat { get; }

    public AudioChunkBuffer Buffer { get; }

    public static string Key(int epoch = Epoch, int playOrder = 1, string messageId = "m1", string speakerId = "p1")
        => AudioChunkBuffer.BuildMessageKey("u1", "u2", epoch, playOrder, messageId, speakerId);

    /// <summary>Base64 of <paramref name="samples"/> 16-bit samples of a ramp.</summary>
    public static string Pcm(int samples)
    {
        var bytes = new byte[samples * 2];
        for (var i = 0; i < samples; i++) BitConverter.TryWriteBytes(bytes.AsSpan(2 * i), (short)(i * 7));
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Chunk data for the default identity; <paramref name="extra"/> is raw JSON members that follow (and so
    /// replace) the defaults, such as "\"final\":true" or "\"epoch\":0".
    /// </summary>
    public static string Chunk(string? audioB64 = null, int sampleRate = 16000, string extra = "")
    {
        var sb = new StringBuilder("{\"roomUserId\":\"u1\",\"visitorUserId\":\"u2\",\"epoch\":").Append(Epoch)
            .Append(",\"messageId\":\"m1\",\"speakerId\":\"p1\",\"speakerRole\":\"pet\",\"playOrder\":1,\"sampleRate\":")
            .Append(sampleRate).Append(",\"format\":\"pcm\"");
        if (audioB64 is not null) sb.Append(",\"audioB64\":\"").Append(audioB64).Append('"');
        if (extra.Length > 0) sb.Append(',').Append(extra);
        return sb.Append('}').ToString();
    }

    public void Send(string data) => Dispatch("room.ai.chat.audio.chunk", data);

    public void Dispatch(string eventName, string data)
        => ProtocolDispatcher.Instance!.Dispatch("{\"event\":\"" + eventName + "\",\"data\":" + data + "}");

    /// <summary>Lets <paramref name="seconds"/> of real time pass, then runs one frame.</summary>
    public void Wait(double seconds) => Link.World.Step(seconds);

    public void Dispose() => Link.Dispose();
}
