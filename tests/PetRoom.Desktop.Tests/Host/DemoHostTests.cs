/*
 * Checks the demo host message by message in a bare test world, without the room scene. A test
 * hands the host an envelope through CallStatic, as the view would, steps the world and reads the
 * reply from a bridge component that collects the text it receives. The catalogue comes from a
 * temporary assets folder, which stays empty unless the test writes a file into it. Other tests
 * look at what the host leaves behind instead: log lines, recorded frames, a callback, or the
 * frame list built for an utterance.
 */
using System.Text.Json;
using PetRoom.Desktop;
using PetRoom.Engine;
using PetRoom.View;
using PetRoom.Testing;

namespace PetRoom.Desktop.Tests.Host;

public sealed class DemoHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so neither the world nor the
    /// assets folder is shared between cases.
    /// </summary>
    private readonly World _world = TestWorld.Create();
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "petroom-demo-" + Guid.NewGuid().ToString("N"));

    public DemoHostTests()
    {
        Directory.CreateDirectory(_assets);
        _world.Assets = new AssetDatabase(_assets);
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    /// <summary>
    /// Collects what the host sends. Delivery goes by names, the object's AndroidRoomBridge and the
    /// method's OnNativeRoomMessage, so renaming either would leave Got empty.
    /// </summary>
    public sealed class Bridge : Behaviour
    {
        public List<string> Got = [];

        public void OnNativeRoomMessage(string text) => Got.Add(text);
    }

    /// <summary>
    /// Two pieces are in the scene and one is not. Only sofa_01 has a position, thumbnail and sort
    /// order, so it shows which fields are passed on and which are dropped.
    /// </summary>
    private const string Catalog = """
        {"userId":"","catalogVersion":"1","catalogHash":"x","categories":[
          {"categoryCode":"sofa","categoryName":"沙发","sort":1,"items":[
            {"furnitureId":"sofa_01","typeName":"沙发","thumbnailBase64":"iVBOR","sort":1,"isInScene":true,"position":{"x":0,"y":0,"z":2}},
            {"furnitureId":"sofa_02","typeName":"沙发","isInScene":false}]},
          {"categoryCode":"plant","categoryName":"植物","sort":2,"items":[
            {"furnitureId":"plant_01","typeName":"绿植","isInScene":true}]}]}
        """;

    /// <summary>
    /// Checks the event name first, then clones the data so that it can still be read after the
    /// document is disposed.
    /// </summary>
    private static JsonElement Data(string envelope, string expectedEvent)
    {
        using var doc = JsonDocument.Parse(envelope);
        Assert.Equal(expectedEvent, doc.RootElement.GetProperty("event").GetString());
        return doc.RootElement.GetProperty("data").Clone();
    }

    [Fact]
    public void Unity_ready_is_answered_with_an_own_room_init_holding_the_in_scene_pieces_as_host_items_and_the_demo_pet()
    {
        File.WriteAllText(Path.Combine(_assets, "FurniturePrefabCatalog.json"), Catalog);
        var bridge = new GameObject("AndroidRoomBridge").AddComponent<Bridge>();
        var host = new DemoHost(null, _world);
        host.CallStatic("vuv.ezazadu.vozurivoredu.JNIToAndroid", "ReceiveMessageFromUnity", """{"event":"room.init.success","data":{}}""");
        // The step gives any queued message time to reach the bridge, so the empty list shows that
        // this event draws no answer.
        _world.Step(0.1);
        Assert.Empty(bridge.Got);

        host.CallStatic("vuv.ezazadu.vozurivoredu.JNIToAndroid", "ReceiveMessageFromUnity", """{"event":"unity.ready","data":{}}""");
        _world.Step(0.1);

        var data = Data(Assert.Single(bridge.Got), "room.init");
        Assert.Equal(("demo-owner", "demo-owner", "owner"),
            (data.GetProperty("roomUserId").GetString(), data.GetProperty("currentUserId").GetString(), data.GetProperty("mode").GetString()));
        var items = data.GetProperty("furnitureList").EnumerateArray().ToList();
        // sofa_02 is left out because its isInScene is false; the other two keep the catalogue's
        // order across categories.
        Assert.Equal(["sofa_01", "plant_01"], items.Select(i => i.GetProperty("furnitureId").GetString()));
        // Catalogue bookkeeping (thumbnails, sort order) is not part of a host item.
        Assert.Equal(["furnitureId", "typeName", "isInScene", "position"], items[0].EnumerateObject().Select(p => p.Name));
        // The item is also read back through the view's own converter: z 2 in the catalogue must
        // come out as posZ 2, which a check of field names alone would not show.
        var converted = JNIToAndroidManager.ConvertSingleToNetData(Json.FromJson<JNIToAndroidManager.FurnJsonItem>(items[0].GetRawText()));
        Assert.Equal(("sofa_01", 2f), (converted.id, converted.posZ));
        var actor = Assert.Single(data.GetProperty("actors").EnumerateArray());
        Assert.Equal(("demo-owner", "default_b"), (actor.GetProperty("actorUserId").GetString(), actor.GetProperty("petId").GetString()));
        Assert.False(string.IsNullOrEmpty(actor.GetProperty("petName").GetString()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    public void Without_a_readable_catalogue_the_demo_room_opens_empty_with_a_warning(string? catalog)
    {
        // With null no file is written, which covers a missing catalogue; the other case writes
        // text that is not valid JSON.
        if (catalog is not null) File.WriteAllText(Path.Combine(_assets, "FurniturePrefabCatalog.json"), catalog);
        var bridge = new GameObject("AndroidRoomBridge").AddComponent<Bridge>();
        using var cap = Log.Capture();
        // The class name is just "c" here and the host still answers, so the reply hangs on the
        // method and the envelope.
        new DemoHost(null, _world).CallStatic("c", "ReceiveMessageFromUnity", """{"event":"unity.ready","data":{}}""");
        _world.Step(0.1);
        var data = Data(Assert.Single(bridge.Got), "room.init");
        Assert.Empty(data.GetProperty("furnitureList").EnumerateArray());
        // The pet does not depend on the catalogue: the furniture list is empty, yet the one actor
        // is still sent.
        Assert.Single(data.GetProperty("actors").EnumerateArray());
        Assert.Contains(cap.Of(LogLevel.Warning), m => m.Contains("[DemoHost]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("room.init.success", LogLevel.Info)]
    [InlineData("room.init.failed", LogLevel.Warning)]
    [InlineData("room.pet.switch.success", LogLevel.Info)]
    [InlineData("room.pet.switch.failed", LogLevel.Warning)]
    public void The_views_answers_are_logged_with_their_data(string answer, LogLevel level)
    {
        using var cap = Log.Capture();
        // The data must appear in the log line exactly as it was sent, and as the only message at
        // that level.
        new DemoHost(null, _world).CallStatic("c", "ReceiveMessageFromUnity", "{\"event\":\"" + answer + "\",\"data\":{\"reason\":\"x\"}}");
        Assert.Equal([$"[DemoHost] {answer}: {{\"reason\":\"x\"}}"], cap.Of(level));
    }

    [Fact]
    public void Only_a_host_that_answers_keys_shows_their_help_and_every_window_names_its_own_keys()
    {
        // A demo host built without a world is expected to show the same plain help as no host at
        // all, with the window's keys but no P.
        foreach (var plain in new[] { HelpOverlay.For(new DemoHost(null)).Text, HelpOverlay.For(null).Text })
        {
            Assert.DoesNotContain("P:", plain, StringComparison.Ordinal);
            Assert.All(["Enter:", "F1:", "F2:"], key => Assert.Contains(key, plain, StringComparison.Ordinal));
        }
        var help = HelpOverlay.For(new DemoHost(null, _world)).Text;
        Assert.All(["P:", "S:", "Enter:", "F1:", "F2:"], key => Assert.Contains(key, help, StringComparison.Ordinal));
        string[] window = ["Enter", "F1", "F2", "Left click", "Left drag", "Right drag", "Wheel"];
        // The comparison is ordered: the host's nine keys come first, then the seven window
        // entries that are shown with or without a host.
        Assert.Equal(["P", "S", "D", "V", "X", "R", "F", "H", "G", .. window], KeyHelpOverlay.For(new DemoHost(null, _world)).Entries.Select(e => e.Key));
        Assert.Equal(window, KeyHelpOverlay.For(null).Entries.Select(e => e.Key));
    }

    /// <summary>
    /// The callback needs both a switch success and a petId that is a string. A failed switch, the
    /// number 7 as petId and another event that carries a petId each leave it uncalled.
    /// </summary>
    [Theory]
    [InlineData("{\"event\":\"room.pet.switch.success\",\"data\":{\"petId\":\"dress_pajamas\"}}", "dress_pajamas")]
    [InlineData("{\"event\":\"room.pet.switch.failed\",\"data\":{\"petId\":\"dress_pig\",\"reason\":\"skin_not_found\"}}", null)]
    [InlineData("{\"event\":\"room.pet.switch.success\",\"data\":{\"petId\":7}}", null)]
    [InlineData("{\"event\":\"room.init.success\",\"data\":{\"petId\":\"x\"}}", null)]
    public void Only_a_dressed_pet_names_its_skin(string envelope, string? expected)
    {
        string? dressed = null;
        var host = new DemoHost(null, _world) { SkinSwitched = id => dressed = id };

        host.CallStatic("c", "ReceiveMessageFromUnity", envelope);

        Assert.Equal(expected, dressed);
    }

    [Fact]
    public void The_demo_host_records_the_frames_it_sends_the_view_as_well_as_those_it_gets()
    {
        var path = Path.Combine(Path.GetTempPath(), "petroom-demo-rec-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var recorder = new FrameRecorder(path);
        var host = new DemoHost(recorder, _world);

        // This is the frame sent to the view, recorded as "in"; the view's answer in the next call
        // is recorded as "out". The directions are thus named from the view's side.
        host.SwitchPet();
        host.CallStatic("c", "ReceiveMessageFromUnity", "{\"event\":\"room.pet.switch.success\",\"data\":{\"petId\":\"dress_pajamas\"}}");
        // The recorder is disposed before the file is read and deleted, so that its lines are
        // written out and the file is released.
        recorder.Dispose();

        var lines = File.ReadAllLines(path);
        File.Delete(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"dir\":\"in\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("room.pet.switch", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"dir\":\"out\"", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void An_utterance_is_a_prepare_then_growing_text_and_100_ms_chunks_one_a_frame_all_of_one_identity()
    {
        // A chunk is 3200 bytes, 100 ms at 16000 samples a second and 2 bytes a sample. Three of
        // them and 10 more bytes make 9610, which forces a short fourth chunk. Random content
        // makes swapped or repeated chunks show up in the final comparison.
        var pcm = new byte[(DemoHost.ChunkSamples * 2 * 3) + 10];
        Random.Shared.NextBytes(pcm);

        var frames = DemoHost.BuildUtterance(7, "m-7", "你好呀", pcm);

        Assert.Equal((0, "room.ai.chat.audio.play.prepare"), (frames[0].Frame, frames[0].Event));
        var prepare = Data(frames[0].Envelope, frames[0].Event);
        Assert.Equal(("你好呀", "happy_talk", 1), (prepare.GetProperty("content").GetString(), prepare.GetProperty("action").GetString(), prepare.GetProperty("playOrder").GetInt32()));
        // Pairs each frame with its successor. Equal numbers are allowed, since the first text and
        // the first audio chunk both go out on frame 1.
        Assert.True(frames.Zip(frames.Skip(1)).All(p => p.First.Frame <= p.Second.Frame), "frames go out in order");
        foreach (var f in frames)
        {
            var data = Data(f.Envelope, f.Event);
            // The identity fields must be the same in the prepare, text and audio frames alike,
            // with the epoch and message id passed in above.
            Assert.Equal(("demo-owner", "demo-owner", 7, "m-7", "demo-owner", "my_pet"),
                (data.GetProperty("roomUserId").GetString(), data.GetProperty("visitorUserId").GetString(), data.GetProperty("epoch").GetInt32(),
                 data.GetProperty("messageId").GetString(), data.GetProperty("speakerId").GetString(), data.GetProperty("speakerRole").GetString()));
        }

        var texts = frames.Where(f => f.Event == "room.ai.chat.ai.text").ToList();
        Assert.Equal(["你", "你好", "你好呀"], texts.Select(f => Data(f.Envelope, f.Event).GetProperty("content").GetString()));
        // The text grows by one character every TextStepFrames, counted from frame 1,
        // independently of the audio, which sends a chunk on each frame.
        Assert.Equal([1, 1 + DemoHost.TextStepFrames, 1 + (2 * DemoHost.TextStepFrames)], texts.Select(f => f.Frame));

        var chunks = frames.Where(f => f.Event == "room.ai.chat.audio.chunk").Select(f => (f.Frame, Data: Data(f.Envelope, f.Event))).ToList();
        Assert.Equal([1, 2, 3, 4], chunks.Select(c => c.Frame));
        // Only the last chunk is marked final, and on the next line only the first carries the
        // sentence.
        Assert.Equal([false, false, false, true], chunks.Select(c => c.Data.GetProperty("final").GetBoolean()));
        Assert.Equal(["你好呀", "", "", ""], chunks.Select(c => c.Data.GetProperty("audioText").GetString()));
        Assert.All(chunks, c => Assert.Equal((16000, "pcm"), (c.Data.GetProperty("sampleRate").GetInt32(), c.Data.GetProperty("format").GetString())));
        var decoded = chunks.Select(c => Convert.FromBase64String(c.Data.GetProperty("audioB64").GetString()!)).ToList();
        Assert.Equal([3200, 3200, 3200, 10], decoded.Select(d => d.Length));
        // Joined in order, the decoded chunks must give back the input byte for byte, the 10-byte
        // tail included.
        Assert.Equal(pcm, decoded.SelectMany(d => d));
    }

}
