/*
 * Puts AudioChunkBuffer components into a HostLinkWorld, steps it, and judges registration by the
 * captured log lines, the static Instance and HandlersRegistered. Whether AddDispatcher comes
 * before or after AddBuffer decides if the handlers are taken at creation or by a later retry. Two
 * tests then dispatch a chunk with empty data as a probe: the warning that comes back shows
 * whether a handler still answers for the event.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// How the intake gets its three host events from the dispatcher, and what its end takes with it.
public sealed class AudioChunkRegistrationTests : IDisposable
{
    private const string Registered = "[RoomAI][AudioChunk] handlers registered";

    private readonly HostLinkWorld _link = new();

    public void Dispose() => _link.Dispose();

    private static AudioChunkBuffer AddBuffer() => new GameObject(nameof(AudioChunkBuffer)).AddComponent<AudioChunkBuffer>();

    [Fact]
    public void With_a_dispatcher_up_it_registers_its_three_events_at_creation()
    {
        _link.AddDispatcher();
        // Capture starts after the dispatcher is up, so only what the buffer's creation and the
        // step log is compared.
        using var cap = Log.Capture();

        var buffer = AddBuffer();
        _link.Step();

        Assert.Same(buffer, AudioChunkBuffer.Instance);
        // The list is compared in order, with the summary line last. The filter also lets 未注册处理器
        // through, since that text contains 注册处理器, so an unhandled event would fail here too.
        Assert.Equal(
            [
                "[Dispatcher] 注册处理器: room.ai.chat.audio.chunk",
                "[Dispatcher] 注册处理器: room.ai.chat.audio.interrupt",
                "[Dispatcher] 注册处理器: room.ai.chat.audio.clear",
                Registered,
            ],
            cap.Messages.Where(m => m.Contains("注册处理器", StringComparison.Ordinal) || m == Registered));
    }

    [Fact]
    public void Without_a_dispatcher_it_keeps_trying_every_tenth_of_a_second_until_one_exists()
    {
        using var cap = Log.Capture();
        var buffer = AddBuffer();
        _link.World.Step(0.35);
        _link.World.Step(0.35);
        Assert.False(buffer.HandlersRegistered);

        _link.AddDispatcher();
        // 0.05 + 0.06 = 0.11 s, just over one retry interval since the dispatcher appeared.
        _link.World.Step(0.05);
        _link.World.Step(0.06);

        Assert.True(buffer.HandlersRegistered);
        Assert.Single(cap.Messages, m => m == Registered);
    }

    [Fact]
    public void A_second_instance_removes_itself_and_the_first_keeps_its_handlers()
    {
        _link.AddDispatcher();
        var first = AddBuffer();
        var second = AddBuffer();
        _link.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, AudioChunkBuffer.Instance);
        using var cap = Log.Capture();
        ProtocolDispatcher.Instance!.Dispatch("{\"event\":\"room.ai.chat.audio.chunk\",\"data\":{}}");
        // Had the second instance taken the handlers with it, the dispatcher's 未注册处理器 warning
        // would stand here instead of the intake's own complaint about the identity.
        Assert.Equal(["[RoomAI][AudioStream] ignore invalid identity reason=invalid_epoch"], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void When_destroyed_it_unregisters_and_drops_every_stream_and_clip()
    {
        _link.AddDispatcher();
        var buffer = AddBuffer();
        buffer.OnAudioChunk(AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(100), extra: "\"final\":true"));
        // Fetched while the stream exists, because IsDestroyed is read from this reference after
        // the buffer has gone.
        var clip = buffer.GetStreamingClip(AudioChunkWorld.Key())!;

        EngineObject.Destroy(buffer.GameObject);
        _link.Step();

        Assert.Null(AudioChunkBuffer.Instance);
        Assert.True(clip.IsDestroyed);
        Assert.Equal(0, buffer.StreamCount);
        using var cap = Log.Capture();
        ProtocolDispatcher.Instance!.Dispatch("{\"event\":\"room.ai.chat.audio.chunk\",\"data\":{}}");
        Assert.Equal(["[Dispatcher] 未注册处理器: room.ai.chat.audio.chunk"], cap.Of(LogLevel.Warning));
    }
}
