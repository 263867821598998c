using System.Buffers;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// A chunk's base64 is read where it lies in the envelope: from the dispatcher to the queue nothing copies it, and the
// queue keeps its samples in pooled arrays that the reader gives back.
public sealed class AudioChunkAllocationTests
{
    // The pool holds an array of the chunk's size on this thread, as it does once a stream has played a while.
    private static void WarmPool(int samples) => ArrayPool<short>.Shared.Return(ArrayPool<short>.Shared.Rent(samples));

    [Fact]
    public void A_stream_read_as_it_arrives_takes_its_chunk_arrays_from_the_pool_again_and_again()
    {
        const int samples = 1600;
        var queue = new RoomAiPcmQueue();
        var pcm = new byte[samples * 2];
        var output = new float[samples];
        queue.AppendPcm16(pcm, long.MaxValue);
        queue.Read(output);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            queue.AppendPcm16(pcm, long.MaxValue);
            queue.Read(output);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One new array a chunk would be 200 x 3.2 KB.
        Assert.InRange(allocated, 0, samples * sizeof(short));
        Assert.Equal(201L * samples, queue.Snapshot().ConsumedSamples);
    }

    [Fact]
    public void A_large_chunk_through_the_dispatcher_allocates_its_samples_and_no_copy_of_its_data()
    {
        using var w = new AudioChunkWorld();
        const int samples = 24 * 1024;
        var envelope = "{\"event\":\"room.ai.chat.audio.chunk\",\"data\":" + AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(samples)) + "}";
        var dispatcher = w.Link.World.GetSingleton<ProtocolDispatcher>()!;
        // The first chunk makes the stream and its clip.
        using (Log.Capture()) dispatcher.Dispatch(envelope);
        WarmPool(samples);

        var before = GC.GetAllocatedBytesForCurrentThread();
        dispatcher.Dispatch(envelope);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2L * samples, w.Buffer.GetReceivedSamples(AudioChunkWorld.Key()));
        // A string of the data would be two bytes a character, its UTF-8 copy one.
        Assert.InRange(allocated, 0, envelope.Length / 4);
    }

    [Fact]
    public void A_large_chunk_posted_in_a_borrowed_buffer_reaches_the_queue_with_no_copy_of_its_text()
    {
        using var w = new AudioChunkWorld();
        var world = w.Link.World;
        using (Log.Capture())
        {
            new GameObject("Bridge", world).AddComponent<AndroidRoomBridge>();
            world.Step(0.01);
        }
        const int samples = 24 * 1024;
        var envelope = ("{\"event\":\"room.ai.chat.audio.chunk\",\"data\":" + AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(samples)) + "}").ToCharArray();
        var released = 0;
        void Post() => world.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage), envelope, () => released++);
        // The first chunk makes the stream and its clip, and the first delivery finds the methods.
        Post();
        using (Log.Capture()) world.Step(0.01);

        Post();
        WarmPool(samples);
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(0.01);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2L * samples, w.Buffer.GetReceivedSamples(AudioChunkWorld.Key()));
        Assert.Equal(2, released);
        // The frame may allocate a little, but not a string (two bytes a character) nor a UTF-8 copy (one byte a
        // character) of the envelope.
        Assert.InRange(allocated, 0, envelope.Length / 4);
    }
}
