/*
 * Runs a series of load cases against the packaged room and prints one console line for each.
 * `Case` builds a fresh world, opens the room with one small `room.init` and waits for its answer,
 * then lets the case's `start` delegate post its burst. That delegate returns a test for
 * completion, which `Case` checks between frames while it steps the world and times it. Replies
 * come back through `AnswerCounter`, whose count includes the opening answer, so thresholds are
 * one higher than the number of inits posted. `UnpreparedAudio` stands apart: it measures managed
 * memory rather than time, and dispatches its messages directly.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Benchmarks;

/// <summary>
/// The host under load, measured from outside the world: the packaged room on the real clock, frames run back to
/// back, host calls posted as a reader thread would post them. Prints, per case, the time until the view is done
/// with the burst (its last answer, or an empty queue), the frames that took, and the longest frame. Run with
/// <c>dotnet run -c Release --project bench/PetRoom.Benchmarks -- load</c>.
/// </summary>
internal static class LoadRun
{
    /// <summary>
    /// Each entry is folder/type: `Piece` puts the whole string in the prefab path and the part
    /// after the slash in `typeName`.
    /// </summary>
    private static readonly string[] Templates =
    [
        "Living/Sofa", "Living/Chair", "Living/RoundTable", "Living/TVStand", "Bedroom/Bed", "Bedroom/BedsideCabinet",
        "Bedroom/Bookshelf", "Decor/BigLeafPlant", "Decor/FloorLamp",
    ];

    /// <summary>
    /// Checked only between frames, so a single long frame can run past it.
    /// </summary>
    private const double GiveUpSeconds = 600;

    public static void Run()
    {
        Log.MinimumLevel = LogLevel.Error;
        ComponentRegistry.Register(typeof(AndroidRoomBridge).Assembly);
        Case("10,000 small frames at once", world =>
        {
            for (var i = 0; i < 10_000; i++) Post(world, "{\"event\":\"room.error\",\"data\":{\"n\":" + i.ToString(CultureInfo.InvariantCulture) + "}}");
            return () => world.PendingHostCalls == 0;
        });
        Case("300 room.init of 9 pieces, then one more: to the last answer", (world, host) =>
        {
            // Init i carries pieces i to i + 8, so neighbouring lists share eight ids and differ
            // by one at each end.
            for (var i = 0; i < 300; i++) Post(world, RoomInit(9, i));
            Post(world, RoomInit(9, 300));
            return () => host.Answers >= 302; // with the one that opened the room
        });
        Case("1,000 furniture.place at once", world =>
        {
            // Ids are all distinct, but positions repeat after 100 pieces, so ten pieces share
            // each spot.
            for (var i = 0; i < 1000; i++)
                Post(world, "{\"event\":\"furniture.place\",\"data\":{\"furniture\":" + Piece(i) + "}}");
            return () => world.PendingHostCalls == 0;
        });
        Case("one room.init of 1,000 pieces: to its answer", (world, host) =>
        {
            Post(world, RoomInit(1000, 0));
            return () => host.Answers >= 2;
        });
        Case("one room.init of 3,000 pieces: to its answer", (world, host) =>
        {
            Post(world, RoomInit(3000, 0));
            return () => host.Answers >= 2;
        });
        UnpreparedAudio();
    }

    /// <summary>
    /// 1,000 speakers, 4 rounds: one finished second of 16 kHz speech each, never prepared. Managed memory after a
    /// full collection, right after the last chunk and after 31 s on a manual clock.
    /// </summary>
    private static void UnpreparedAudio()
    {
        // A manual clock lets the 31 seconds pass in stepped frames instead of real waiting.
        using var world = new World(new ManualClock());
        if (!SceneLoader.Load(world, "Scenes/Room")) throw new InvalidOperationException("the room scene did not load");
        world.Step(1d / 60d);
        // The user ids and the 1 match `roomUserId`, `visitorUserId` and `epoch` in the chunks
        // below.
        ChatSessionManager.Instance!.InitializeSession("u1", "u1", 1);
        var before = GC.GetTotalMemory(forceFullCollection: true);
        // One second at 16,000 samples of two bytes: 32,000 bytes before encoding.
        var pcm = Convert.ToBase64String(new byte[16000 * 2]);
        for (var round = 0; round < 4; round++)
        {
            for (var speaker = 0; speaker < 1000; speaker++)
            {
                // Message id and speaker id together are unique: 4 x 1,000 chunks, about 122 MiB
                // of raw PCM in all.
                ProtocolDispatcher.Instance!.Dispatch("{\"event\":\"room.ai.chat.audio.chunk\",\"data\":{\"roomUserId\":\"u1\",\"visitorUserId\":\"u1\",\"epoch\":1,\"messageId\":\"r"
                    + round.ToString(CultureInfo.InvariantCulture) + "\",\"speakerId\":\"s" + speaker.ToString(CultureInfo.InvariantCulture)
                    + "\",\"playOrder\":1,\"sampleRate\":16000,\"audioB64\":\"" + pcm + "\",\"final\":true}}");
            }
            world.Step(1d / 60d);
        }
        var sent = GC.GetTotalMemory(forceFullCollection: true);
        world.StepFrames(31 * 60, 1d / 60d);
        var later = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "1,000 speakers x 4 rounds of finished, unprepared audio: +{0:0} MiB after the last chunk, +{1:0} MiB 31 s later",
            (sent - before) / 1048576.0, (later - before) / 1048576.0));
    }

    /// <summary>
    /// Serves cases that watch the queue and need no answer count; the lambda's parameter count
    /// picks the overload.
    /// </summary>
    private static void Case(string name, Func<World, Func<bool>> start) => Case(name, (world, _) => start(world));

    private static void Case(string name, Func<World, AnswerCounter, Func<bool>> start)
    {
        using var world = new World();
        var host = new AnswerCounter();
        // Set before the room is opened, so that the opening answer is counted.
        world.Host.Endpoint = host;
        if (!SceneLoader.Load(world, "Scenes/Room")) throw new InvalidOperationException("the room scene did not load");
        world.Step();
        Post(world, """{"event":"room.init","data":{"roomUserId":"u1","currentUserId":"u1","actors":[{"actorUserId":"u1","petId":"default_b"}]}}""");
        while (host.Answers < 1) world.Step();
        // The burst is posted before the stopwatch starts, so building and queuing the messages is
        // not timed.
        var done = start(world, host);
        var total = Stopwatch.StartNew();
        var longest = 0d;
        var frames = 0;
        while (!done() && total.Elapsed.TotalSeconds < GiveUpSeconds)
        {
            var frame = Stopwatch.GetTimestamp();
            world.Step();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(frame).TotalMilliseconds);
            frames++;
        }
        // The test runs once more here, so a case that finished on the frame that crossed the
        // limit is not marked as given up.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.00} s, {2} frames, longest frame {3:0} ms{4}",
            name, total.Elapsed.TotalSeconds, frames, longest, done() ? "" : " (gave up)"));
    }

    private static void Post(World world, string envelope)
        => world.PostHostCall(AndroidRoomBridge.ObjectName, nameof(AndroidRoomBridge.OnNativeRoomMessage), envelope);

    /// <summary>
    /// Places pieces on a 10 x 10 grid with 0.55 m spacing. Piece 23 takes template 23 % 9 = 5,
    /// `BedsideCabinet`, at x = -2.5 + 3 x 0.55 = -0.85 and z = -2.5 + 2 x 0.55 = -1.4.
    /// </summary>
    private static string Piece(int i)
    {
        var template = Templates[i % Templates.Length];
        var type = template[(template.IndexOf('/', StringComparison.Ordinal) + 1)..];
        // Invariant formatting keeps the decimal point; a culture's comma would break the JSON.
        var x = (-2.5f + (i % 10 * 0.55f)).ToString(CultureInfo.InvariantCulture);
        var z = (-2.5f + (i / 10 % 10 * 0.55f)).ToString(CultureInfo.InvariantCulture);
        return "{\"furnitureId\":\"piece_" + i.ToString(CultureInfo.InvariantCulture) + "\",\"typeName\":\"" + type
            + "\",\"prefabPath\":\"Prefabs/Furniture/" + template + "\",\"position\":{\"x\":" + x + ",\"y\":0,\"z\":" + z + "}}";
    }

    /// <summary>
    /// `n` shifts the piece numbers: `RoomInit(9, 2)` lists piece_2 to piece_10.
    /// </summary>
    private static string RoomInit(int pieces, int n)
    {
        var items = new StringBuilder();
        for (var i = 0; i < pieces; i++)
        {
            if (i > 0) items.Append(',');
            items.Append(Piece(i + n));
        }
        return "{\"event\":\"room.init\",\"data\":{\"roomUserId\":\"u1\",\"currentUserId\":\"u1\",\"mode\":\"owner\",\"furnitureList\":["
            + items + "],\"actors\":[{\"actorUserId\":\"u1\",\"petId\":\"default_b\"}]}}";
    }

    /// <summary>Counts the view's answers to "room.init".</summary>
    private sealed class AnswerCounter : IHostEndpoint
    {
        public int Answers;

        public void CallStatic(string className, string methodName, string argument)
        {
            // A failure counts too, so a rejected init still ends the wait. The quotes in the
            // pattern keep longer names that merely contain these from matching.
            if (argument.Contains("\"room.init.success\"", StringComparison.Ordinal) || argument.Contains("\"room.init.failed\"", StringComparison.Ordinal))
                Answers++;
        }
    }
}
