/*
 * Runs the room test harness by name or by method and checks what it does to a world. In the first
 * class a dispatcher with one recording handler per event name appends each event and its JSON to
 * a shared list, which the tests then read by dotted path. A test that leaves the dispatcher out
 * reaches the harness's error path instead. The second class needs a full pet scene, because the
 * random skin switch changes a live pet and is judged by the skin worn afterwards.
 */
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View.Tests.Player;

namespace PetRoom.View.Tests.Test;

public sealed class RoomAPITestTests : IDisposable
{
    private readonly HostLinkWorld _link = new();
    /// <summary>
    /// Events are kept in the order of dispatch. The test framework makes a new instance of the
    /// class for each test, so the list starts empty, and a test that runs the harness twice has to
    /// clear it in between.
    /// </summary>
    private readonly List<(string Event, string Data)> _dispatched = [];
    private readonly RoomAPITest _harness;

    /// <summary>
    /// The dispatcher is not added here, because the test of the error path needs a world without
    /// one.
    /// </summary>
    public RoomAPITestTests()
    {
        _harness = new GameObject("Harness", _link.World).AddComponent<RoomAPITest>();
    }

    public void Dispose() => _link.Dispose();

    /// <summary>
    /// Only events named here get a handler and reach the list. When a harness test sends a new
    /// event, add its name, or the checks on order and count won't see it.
    /// </summary>
    private static readonly string[] Events =
    [
        "furniture.generate", "furniture.place", "room.furniture.place", "room.init", "room.leave", "decorate.enter",
        "decorate.exit", "room.ai.chat.ai.text", "room.ai.chat.audio.chunk", "room.ai.chat.audio.play.prepare",
    ];

    /// <summary>
    /// A handler receives the data alone, so each recorder holds the event name it was registered
    /// under and stores the two together.
    /// </summary>
    private sealed class Recorder(List<(string, string)> into, string name)
    {
        public void On(string data) => into.Add((name, data));
    }

    /// <summary>
    /// Call this before running the harness; without a dispatcher an event is only logged as an
    /// error and nothing is recorded.
    /// </summary>
    private ProtocolDispatcher AddRecordingDispatcher()
    {
        var dispatcher = new GameObject(nameof(ProtocolDispatcher), _link.World).AddComponent<ProtocolDispatcher>();
        foreach (var name in Events) dispatcher.RegisterHandler(name, new Recorder(_dispatched, name).On);
        return dispatcher;
    }

    /// <summary>
    /// Follows a dotted path through nested objects. A string comes back without its quotes and any
    /// other value as its raw JSON text, so true reads as "true" and 0.6 as "0.6". A missing key
    /// throws, which fails the test.
    /// </summary>
    private static string Read(string json, string path)
    {
        using var doc = JsonDocument.Parse(json);
        var e = doc.RootElement;
        foreach (var key in path.Split('.')) e = e.GetProperty(key);
        return e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();
    }

    /// <summary>
    /// Expectations are path=value pairs joined by "|" and compared as text, so a number has to be
    /// written in the JSON just as it is here. The furniture rows look at both flat fields such as
    /// scaleX and nested ones such as localScale.z, since the data carries the same value in both
    /// forms.
    /// </summary>
    [Theory]
    [InlineData("Test2", "furniture.place", "replaceId=f_003|furniture.id=f_096|furniture.typeName=Chair|furniture.prefabPath=Assets/Room/NewPrefab/椅子.prefab|furniture.primitiveType=Cylinder|furniture.scaleX=0.6|furniture.localScale.z=0.6|furniture.posX=4|furniture.position.z=2|furniture.rotationY=45")]
    [InlineData("Test2RoomFurniturePlace", "room.furniture.place", "replaceId=f_003|furniture.id=f_097|furniture.posX=2|furniture.posZ=2|furniture.rotation.y=30")]
    [InlineData("Test3Owner", "room.init", "roomUserId=user_6|currentUserId=user_6|mode=owner|canDecorate=true|roomOwner.userId=user_6|roomOwner.petId=default_b|roomOwner.petName=Owner|roomOwner.level=3|roomOwner.position.z=0")]
    [InlineData("Test4Visit", "room.init", "roomUserId=user_6|currentUserId=user_7|mode=visit|canDecorate=false|roomOwner.petName=RedPom|roomOwner.level=5|roomOwner.position.z=1|roomOwner.rotation.y=180|visitor.userId=user_7|visitor.petName=BlueBerry|visitor.level=2|visitor.position.x=-3|visitor.position.z=-2")]
    [InlineData("Test5", "room.leave", "roomUserId=user_6|reason=user_exit")]
    [InlineData("Test6", "decorate.enter", "roomUserId=user_6")]
    [InlineData("Test7Save", "decorate.exit", "roomUserId=user_6|action=save")]
    [InlineData("Test7Cancel", "decorate.exit", "roomUserId=user_6|action=cancel")]
    [InlineData("TestPlaceSelected", "furniture.place", "replaceId=")]
    [InlineData("Test1", "furniture.generate", "roomUserId=user_6")]
    public void Each_test_dispatches_its_event_with_its_data(string test, string eventName, string expectations)
    {
        AddRecordingDispatcher();
        using var cap = Log.Capture();

        Assert.True(_harness.Run(test));

        // Single also fails when the harness sends more than one event.
        var (sent, data) = Assert.Single(_dispatched);
        Assert.Equal(eventName, sent);
        foreach (var pair in expectations.Split('|'))
        {
            // The split is at the first "=", so "replaceId=" gives an empty expected value and not
            // an error.
            var at = pair.IndexOf('=', StringComparison.Ordinal);
            Assert.Equal(pair[(at + 1)..], Read(data, pair[..at]));
        }
        // The three lines must come in this order. Catalogue lines are filtered out first, so the
        // test doesn't depend on what is logged while the furniture list is built.
        Assert.Equal(["[Test] ===== " + test + " =====", "[Test] DispatchEvent: " + eventName, "[Test] " + test + " done"],
            cap.Of(LogLevel.Info).Where(m => m.StartsWith("[Test] ", StringComparison.Ordinal) && !m.StartsWith("[Test] Catalog", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_room_tests_carry_the_packaged_catalogue_in_scene_pieces()
    {
        AddRecordingDispatcher();
        _harness.Test3Owner();
        _harness.Test1();
        var catalog = Json.FromJson<FurnitureCatalogData>(_link.World.Assets.Load<TextAsset>("FurniturePrefabCatalog")!.Text);
        // The expected ids are read from the packaged catalogue itself, so editing that asset
        // doesn't break the test. The order counts as well: categories first, then the items
        // within each.
        var inScene = catalog.categories!.SelectMany(c => c.items!).Where(i => i.isInScene).Select(i => i.furnitureId).ToList();

        // Without this guard an empty catalogue would let the comparison pass on two empty lists.
        Assert.NotEmpty(inScene);
        foreach (var (_, data) in _dispatched)
        {
            using var doc = JsonDocument.Parse(data);
            Assert.Equal(inScene, doc.RootElement.GetProperty("furnitureList").EnumerateArray().Select(i => i.GetProperty("id").GetString()));
        }
    }

    [Fact]
    public void Placing_the_selected_piece_sends_the_placeable_piece_at_the_clamped_index()
    {
        AddRecordingDispatcher();
        var placeable = _harness.BuildPlaceableFurnitureList();
        // With a single placeable piece the first would be the only possible answer, and the check
        // on the index would show nothing.
        Assert.True(placeable.Count > 1);

        _harness.TestPlaceSelected();

        Assert.Equal(placeable[0].id, Read(_dispatched[0].Data, "furniture.id"));
    }

    [Fact]
    public void Without_a_dispatcher_every_test_logs_the_error_and_sends_nothing()
    {
        using var cap = Log.Capture();

        // Run still returns true here: its result says that the name was known, not that an event
        // went out. The skin test is left out because it works on a pet and not through an event.
        foreach (var name in RoomAPITest.TestNames.Where(n => n != nameof(RoomAPITest.Test9RandomPetSkin))) Assert.True(_harness.Run(name));

        var errors = cap.Of(LogLevel.Error).Where(m => m.StartsWith("[Test] ProtocolDispatcher 未就绪，无法发送事件: ", StringComparison.Ordinal)).ToList();
        // One event for each of the ten single-event tests; Test8Audio tries eleven (no chat session: with the chat room.init).
        Assert.Equal(10 + 11, errors.Count);
        Assert.Contains("[Test] ProtocolDispatcher 未就绪，无法发送事件: room.ai.chat.audio.chunk", errors);
        Assert.DoesNotContain(cap.Messages, m => m.StartsWith("[Test] DispatchEvent: ", StringComparison.Ordinal));
        Assert.Empty(_dispatched);
    }

    [Fact]
    public void Unknown_names_run_nothing()
    {
        AddRecordingDispatcher();
        // Names must match in case, and a public method that is not one of the tests, such as Run
        // itself, is refused.
        Assert.False(_harness.Run("test3owner"));
        Assert.False(_harness.Run("Run"));
        Assert.Empty(_dispatched);
    }

    [Fact]
    public void Audio_runs_take_epochs_1001_then_1002_and_send_the_whole_utterance_in_order()
    {
        AddRecordingDispatcher();
        var observed = new List<string>();
        // Only the first 60 characters are kept, because an audio envelope is large: 1,764,000
        // bytes of sound become 2,352,000 characters of base64.
        _harness.Dispatched = e => observed.Add(e.Span[..Math.Min(e.Length, 60)].ToString());

        _harness.Test8Audio();
        // A copy is needed, as the same list is cleared and filled again by the second run.
        var first = _dispatched.ToList();
        _dispatched.Clear();
        _harness.Test8Audio();

        Assert.Equal(1002, _harness.test8Epoch);
        // Six text pieces, three audio chunks and the play signal make ten events. With room.init
        // in front that is eleven for each run, hence the 22 envelopes observed over both.
        string[] utterance = [.. Enumerable.Repeat("room.ai.chat.ai.text", 6), .. Enumerable.Repeat("room.ai.chat.audio.chunk", 3), "room.ai.chat.audio.play.prepare"];
        // No chat session in this world, so each run opens the test pair's chat context first.
        Assert.Equal(["room.init", .. utterance], first.Select(d => d.Event));
        Assert.Equal(["room.init", .. utterance], _dispatched.Select(d => d.Event));
        Assert.All(first, d => Assert.Equal("1001", Read(d.Data, "epoch")));
        Assert.All(_dispatched, d => Assert.Equal("1002", Read(d.Data, "epoch")));
        Assert.Equal(22, observed.Count);

        var init = first[0].Data;
        // The names are compared as a whole and in order, so this room.init must stay free of the
        // furniture list and pet details that the room tests send.
        using (var doc = JsonDocument.Parse(init))
            Assert.Equal(["roomUserId", "currentUserId", "visitorUserId", "mode", "epoch", "canDecorate"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("user_6", "user_6", "user_7", "owner", "true"), (Read(init, "roomUserId"), Read(init, "currentUserId"), Read(init, "visitorUserId"), Read(init, "mode"), Read(init, "canDecorate")));

        var texts = first.Where(d => d.Event == "room.ai.chat.ai.text").Select(d => Read(d.Data, "content")).ToList();
        Assert.Equal(TestSpeechScript.SentencePieces(), texts);
        var chunks = first.Where(d => d.Event == "room.ai.chat.audio.chunk").ToList();
        // Each chunk is decoded by itself before the bytes are joined, so each must be complete
        // base64; cutting one long base64 string at any other place would fail here.
        var pcm = chunks.SelectMany(c => Convert.FromBase64String(Read(c.Data, "audioB64"))).ToArray();
        Assert.Equal(TestSpeechScript.TonePcm(), pcm);
        // Only the last chunk is marked final.
        Assert.Equal(["false", "false", "true"], chunks.Select(c => Read(c.Data, "final")));
        // Each chunk carries the whole sentence as its text, not a third of it.
        Assert.All(chunks, c => Assert.Equal((TestSpeechScript.Sentence, "44100"), (Read(c.Data, "audioText"), Read(c.Data, "sampleRate"))));
        var prepare = first[^1].Data;
        Assert.Equal(TestSpeechScript.Sentence, Read(prepare, "content"));
        var messageId = Read(prepare, "messageId");
        Assert.Matches("^test_audio_[0-9a-f]{8}$", messageId);
        // The opening room.init is skipped because it has no message or speaker fields. The ten
        // events after it must share one message id, which ties text, sound and play signal
        // together.
        Assert.All(first.Skip(1), d => Assert.Equal((messageId, "user_6", "owner", "1", "user_7"),
            (Read(d.Data, "messageId"), Read(d.Data, "speakerId"), Read(d.Data, "speakerRole"), Read(d.Data, "playOrder"), Read(d.Data, "visitorUserId"))));
    }

    /// <summary>
    /// Both halves of the pair must match to skip room.init: the second row differs only in the
    /// visitor and the third only in the room.
    /// </summary>
    [Theory]
    [InlineData("user_6", "user_7", false)]
    [InlineData("user_6", "user_6", true)]
    [InlineData("user_5", "user_7", true)]
    public void Audio_opens_the_chat_context_only_when_the_active_session_is_not_the_test_pair(string room, string visitor, bool expectInit)
    {
        AddRecordingDispatcher();
        var chat = new GameObject(nameof(ChatSessionManager), _link.World).AddComponent<ChatSessionManager>();
        chat.InitializeSession(room, visitor, 7);

        _harness.Test8Audio();

        // When the context is opened, it comes before any part of the utterance; the ten events
        // themselves are sent in both cases.
        Assert.Equal(expectInit, _dispatched[0].Event == "room.init");
        Assert.Equal(expectInit ? 11 : 10, _dispatched.Count);
    }
}

public sealed class RoomAPITestSkinTests : IDisposable
{
    private readonly PetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_random_skin_switch_dresses_the_owner_pet_in_a_packaged_skin_other_than_the_worn_one()
    {
        var harness = new GameObject("Harness", _scene.Room.World).AddComponent<RoomAPITest>();
        // A fixed seed makes the eight picks the same on each run, so a failure can be repeated.
        RandomX.Seed(3);
        using var cap = Log.Capture();
        // The list starts with the skin worn before any switch, which may be null. Eight switches
        // then make nine entries, or eight neighbouring pairs to compare.
        var worn = new List<string?> { _scene.Skins.CurrentPetId };

        for (var i = 0; i < 8; i++)
        {
            harness.Test9RandomPetSkin();
            worn.Add(_scene.Skins.CurrentPetId);
        }

        // Each entry is paired with the one after it. A null stands for the built-in model, so it
        // is read as default_b before the comparison; otherwise a first switch to default_b would
        // wrongly count as a change.
        Assert.All(worn.Zip(worn.Skip(1)), pair => Assert.NotEqual(PetSkinManager.NormalizePetId(pair.First ?? "default_b"), pair.Second));
        Assert.All(worn.Skip(1), id => Assert.Contains(id, new[] { "default_b", "dress_pajamas", "dress_pig", "dress_shark", "dress_dinosaur", "dress_capybara", "dress_tiger", "dress_panda" }));
        Assert.Equal(8, cap.Messages.Count(m => m.StartsWith("[Test9] Random skin switch: ", StringComparison.Ordinal) && m.Contains("success=True", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_local_pet_it_warns()
    {
        var harness = new GameObject("Harness", _scene.Room.World).AddComponent<RoomAPITest>();
        // The pet has to be gone before the harness looks for it, as no step is run in between.
        EngineObject.DestroyImmediate(_scene.Pet);
        using var cap = Log.Capture();

        harness.Test9RandomPetSkin();

        Assert.Contains("[Test9] Local Player not found.", cap.Of(LogLevel.Warning));
    }
}
