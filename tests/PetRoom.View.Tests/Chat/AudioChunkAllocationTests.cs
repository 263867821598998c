using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// A chunk's base64 is read where it lies in the envelope: from the dispatcher to the queue nothing copies it.
public sealed class AudioChunkAllocationTests
{
    [Fact]
    public void A_large_chunk_through_the_dispatcher_allocates_its_samples_and_no_copy_of_its_data()
    {
        using var w = new AudioChunkWorld();
        const int samples = 24 * 1024;
        var envelope = "{\"event\":\"room.ai.chat.audio.chunk\",\"data\":" + AudioChunkWorld.Chunk(AudioChunkWorld.Pcm(samples)) + "}";
        var dispatcher = w.Link.World.GetSingleton<ProtocolDispatcher>()!;
        // The first chunk makes the stream and its clip.
        using (Log.Capture()) dispatcher.Dispatch(envelope);

        var before = GC.GetAllocatedBytesForCurrentThread();
        dispatcher.Dispatch(envelope);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2L * samples, w.Buffer.GetReceivedSamples(AudioChunkWorld.Key()));
        // The queue keeps each chunk as floats; a string of the data would add two bytes per character on top.
        Assert.InRange(allocated, samples * sizeof(float), (samples * sizeof(float)) + envelope.Length);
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
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(0.01);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2L * samples, w.Buffer.GetReceivedSamples(AudioChunkWorld.Key()));
        Assert.Equal(2, released);
        // Beyond the floats the queue keeps, the frame may allocate a little, but not a string (two bytes a character)
        // nor a UTF-8 copy (one byte a character) of the envelope.
        Assert.InRange(allocated, samples * sizeof(float), (samples * sizeof(float)) + (envelope.Length / 4));
    }
}
