/*
 * Follows the queue's handlers from registration to removal. These tests build a bare host link
 * instead of the packaged room, so each decides when the dispatcher appears relative to the queue.
 * Registration and its order are read from the log, because the dispatcher writes a line for each
 * handler it takes. Frames must be stepped for retries and destruction to take effect.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// How the queue reaches the dispatcher and leaves it.
public sealed class PlaybackRegistrationTests : IDisposable
{
    private readonly HostLinkWorld _link = new();

    public void Dispose() => _link.Dispose();

    private static PlaybackQueue AddQueue() => new GameObject(nameof(PlaybackQueue)).AddComponent<PlaybackQueue>();

    [Fact]
    public void Without_a_dispatcher_it_retries_every_tenth_of_a_second_until_one_is_up()
    {
        using var cap = Log.Capture();
        var queue = AddQueue();
        // Twenty frames are a third of a second, enough for several retries that find no
        // dispatcher.
        _link.World.StepFrames(20, 1d / 60d);
        Assert.False(queue.HandlersRegistered);

        _link.AddDispatcher();
        // Seven frames last about 0.117 s, just over one retry interval, so a retry must fall
        // within them.
        _link.World.StepFrames(7, 1d / 60d);

        Assert.True(queue.HandlersRegistered);
        Assert.Single(cap.Messages, m => m == "[RoomAI][Playback] handlers registered");
        Assert.Equal(
            ["room.ai.chat.audio.play.prepare", "room.ai.chat.audio.play.stop", "room.ai.chat.audio.interrupt", "room.ai.chat.audio.clear", "room.ai.chat.ai.text"],
            cap.Messages.Where(m => m.StartsWith("[Dispatcher] 注册处理器: ", StringComparison.Ordinal)).Select(m => m["[Dispatcher] 注册处理器: ".Length..]));
    }

    [Fact]
    public void At_start_up_it_comes_after_the_chunk_intake_so_interrupt_and_clear_reach_the_intake_first()
    {
        using var cap = Log.Capture();
        _link.AddManager();

        var order = cap.Messages.Where(m => m.EndsWith("handlers registered", StringComparison.Ordinal)).ToList();
        Assert.Equal(["[RoomAI][AudioChunk] handlers registered", "[RoomAI][Playback] handlers registered"], order);
        Assert.Equal(nameof(PlaybackQueue), PlaybackQueue.Instance!.GameObject.Name);
    }

    [Fact]
    public void A_second_queue_removes_itself_and_the_live_one_unregisters_and_drops_its_queue_when_destroyed()
    {
        _link.AddDispatcher();
        var queue = AddQueue();
        var second = AddQueue();
        _link.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(queue, PlaybackQueue.Instance);

        // Order 2 waits for order 1, so the item stays in the queue until the queue is destroyed.
        ProtocolDispatcher.Instance!.Dispatch("""{"event":"room.ai.chat.audio.play.prepare","data":{"epoch":1,"messageId":"m1","speakerId":"u1","playOrder":2}}""");
        Assert.Single(queue.Queue);
        EngineObject.Destroy(queue.GameObject);
        _link.Step();
        using var cap = Log.Capture();

        // The dispatcher outlives the queue; its warning about a missing handler shows that the
        // queue took its own handler away.
        ProtocolDispatcher.Instance!.Dispatch("""{"event":"room.ai.chat.audio.play.prepare","data":{}}""");

        Assert.Equal(["[Dispatcher] 未注册处理器: room.ai.chat.audio.play.prepare"], cap.Of(LogLevel.Warning));
        Assert.Null(PlaybackQueue.Instance);
        Assert.Empty(queue.Queue);
    }
}
