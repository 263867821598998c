/*
 * Plays the host's part: test operations build event records, and DispatchEvent serialises one,
 * wraps it in an envelope and passes it to the ProtocolDispatcher singleton. Test8Audio sends a
 * series of events, with its audio going through DispatchAudioChunk, which has the base64 written
 * into a pooled buffer. Test9RandomPetSkin sends no event and calls PetSkinManager directly.
 * Operations start from Run, Start or a direct call, and share the user ids, the epoch counter and
 * the cached placeable pieces. The dispatcher must exist first; without it an error is logged and
 * the event is dropped.
 */
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Drives the view without a host: each test operation builds one host event's data, wraps it in the host envelope
/// and feeds it to the dispatcher exactly as if the host had sent it. The operations are public so a developer
/// panel or a command line can run them.
/// </summary>
public sealed partial class RoomAPITest : Behaviour
{
    /// <summary>The test operations a caller may run by name, in the order a panel lists them.</summary>
    public static readonly IReadOnlyList<string> TestNames =
    [
        nameof(Test1), nameof(Test2), nameof(Test2RoomFurniturePlace), nameof(TestPlaceSelected), nameof(Test3Owner),
        nameof(Test4Visit), nameof(Test5), nameof(Test6), nameof(Test7Save), nameof(Test7Cancel), nameof(Test8Audio),
        nameof(Test9RandomPetSkin),
    ];

    private const string NoDispatcherError = "[Test] ProtocolDispatcher 未就绪，无法发送事件: ";
    private const string NoPlaceableWarning = "[TestPlaceSelected] 无可用家具（catalog 为空或未加载）。";

    /// <summary>Design-time switch of an on-screen panel; the view itself draws none.</summary>
    public bool showTestPanel;

    /// <summary>Run <see cref="Test3Owner"/> on the first frame.</summary>
    public bool runOnStart;

    public string roomUserId = "user_6";
    public string visitorUserId = "user_7";

    /// <summary>The last epoch <see cref="Test8Audio"/> used; each run takes the next.</summary>
    public int test8Epoch = 1000;

    /// <summary>
    /// Built by the first TestPlaceSelected unless already set, then kept, so later catalogue
    /// changes do not reach it.
    /// </summary>
    [SerializeField] private List<TestFurnitureItem>? _placeableFurniture;
    [SerializeField] private int _placeableIndex;

    /// <summary>
    /// Hears every envelope just before it is dispatched (valid during the call only): the app records them with the
    /// host's frames, since they stand for host input.
    /// </summary>
    public Action<ReadOnlyMemory<char>>? Dispatched { get; set; }

    protected override void Start()
    {
        if (runOnStart) Test3Owner();
    }

    /// <summary>Runs the test operation named <paramref name="name"/> (exact case); false when there is none of that name.</summary>
    public bool Run(string name)
    {
        // Has to stay in step with TestNames: a name listed there without an arm here would run
        // nothing and return false.
        Action? test = name switch
        {
            nameof(Test1) => Test1,
            nameof(Test2) => Test2,
            nameof(Test2RoomFurniturePlace) => Test2RoomFurniturePlace,
            nameof(TestPlaceSelected) => TestPlaceSelected,
            nameof(Test3Owner) => Test3Owner,
            nameof(Test4Visit) => Test4Visit,
            nameof(Test5) => Test5,
            nameof(Test6) => Test6,
            nameof(Test7Save) => Test7Save,
            nameof(Test7Cancel) => Test7Cancel,
            nameof(Test8Audio) => Test8Audio,
            nameof(Test9RandomPetSkin) => Test9RandomPetSkin,
            _ => null,
        };
        test?.Invoke();
        // True says the name was known, not that an event arrived: a test that gives up early, for
        // lack of a dispatcher say, still counts.
        return test is not null;
    }

    public void Test1() => Banner(nameof(Test1), () =>
        DispatchEvent("furniture.generate", new TestFurnitureGenerateData { roomUserId = roomUserId, furnitureList = BuildCatalogFurnitureList() }));

    public void Test2() => Banner(nameof(Test2), () =>
        DispatchEvent("furniture.place", TestEventRecords.Place("f_003", TestEventRecords.Chair("f_096", 4f, 2f, 45f))));

    public void Test2RoomFurniturePlace() => Banner(nameof(Test2RoomFurniturePlace), () =>
        DispatchEvent("room.furniture.place", TestEventRecords.Place("f_003", TestEventRecords.Chair("f_097", 2f, 2f, 30f))));

    public void TestPlaceSelected() => Banner(nameof(TestPlaceSelected), () =>
    {
        _placeableFurniture ??= BuildPlaceableFurnitureList();
        // Has to come before the clamp: with no pieces the upper bound would be -1, and Math.Clamp
        // throws when the maximum is below the minimum.
        if (_placeableFurniture.Count == 0)
        {
            Log.Warning(NoPlaceableWarning);
            return;
        }
        // Written back to the field: with 5 pieces an index of 9 becomes 4, and -2 becomes 0.
        _placeableIndex = Math.Clamp(_placeableIndex, 0, _placeableFurniture.Count - 1);
        DispatchEvent("furniture.place", TestEventRecords.Place(string.Empty, _placeableFurniture[_placeableIndex]));
    });

    /// <summary>
    /// An unreadable catalogue does not stop the event: it goes out with an empty furniture list.
    /// </summary>
    public void Test3Owner() => Banner(nameof(Test3Owner), () =>
        DispatchEvent("room.init", TestEventRecords.OwnerRoom(roomUserId, BuildCatalogFurnitureList())));

    public void Test4Visit() => Banner(nameof(Test4Visit), () =>
        DispatchEvent("room.init", TestEventRecords.VisitRoom(roomUserId, visitorUserId, BuildCatalogFurnitureList())));

    public void Test5() => Banner(nameof(Test5), () =>
        DispatchEvent("room.leave", new TestRoomLeaveData { roomUserId = roomUserId, reason = "user_exit" }));

    public void Test6() => Banner(nameof(Test6), () => DispatchEvent("decorate.enter", new TestRoomData { roomUserId = roomUserId }));

    public void Test7Save() => Banner(nameof(Test7Save), () =>
        DispatchEvent("decorate.exit", new TestDecorateExitData { roomUserId = roomUserId, action = "save" }));

    public void Test7Cancel() => Banner(nameof(Test7Cancel), () =>
        DispatchEvent("decorate.exit", new TestDecorateExitData { roomUserId = roomUserId, action = "cancel" }));

    /// <summary>
    /// Sends one utterance in order: a room.init if the pair has no active session, six text
    /// pieces, three audio chunks, then the prepare event with the whole sentence. The ten speech
    /// events share one epoch, messageId and playOrder, which mark them as the same utterance.
    /// </summary>
    public void Test8Audio() => Banner(nameof(Test8Audio), () =>
    {
        test8Epoch++;
        var epoch = test8Epoch;
        if (!HasTestPairSession()) DispatchEvent("room.init", TestEventRecords.ChatRoom(roomUserId, visitorUserId, epoch));
        var messageId = "test_audio_" + Guid.NewGuid().ToString("N")[..8];
        const int playOrder = 1;
        const string speakerRole = "owner";
        var pieces = TestSpeechScript.SentencePieces();
        foreach (var piece in pieces)
            DispatchEvent("room.ai.chat.ai.text", ChatText(epoch, messageId, speakerRole, playOrder, piece));

        var pcm = TestSpeechScript.TonePcm();
        // A minute of 44100 two-byte samples per second is 5,292,000 bytes, so the ends are
        // 1,764,000, 3,528,000 and 5,292,000, or 20 seconds a chunk. All three are even, so no
        // sample is cut in half; check that again if the length or chunk count changes.
        var ends = TestSpeechScript.PartEnds(pcm.Length, TestSpeechScript.AudioChunks);
        var start = 0;
        for (var k = 0; k < ends.Length; k++)
        {
            var chunk = new TestAudioChunkData
            {
                roomUserId = roomUserId,
                visitorUserId = visitorUserId,
                epoch = epoch,
                messageId = messageId,
                speakerId = roomUserId,
                speakerRole = speakerRole,
                playOrder = playOrder,
                audioText = TestSpeechScript.Sentence,
                sampleRate = TestSpeechScript.SampleRate,
                final = k == ends.Length - 1,
            };
            DispatchAudioChunk(chunk, pcm.AsSpan(start, ends[k] - start));
            start = ends[k];
        }
        DispatchEvent("room.ai.chat.audio.play.prepare", ChatText(epoch, messageId, speakerRole, playOrder, TestSpeechScript.Sentence));
        Log.Info($"[Test] Test8Audio: messageId={messageId}, speakerId={roomUserId}, epoch={epoch}, playOrder={playOrder}, "
            + $"samples={TestSpeechScript.SampleCount}, bytes={pcm.Length}, textPieces={pieces.Length}, chunks={ends.Length}");
    });

    public void Test9RandomPetSkin() => Banner(nameof(Test9RandomPetSkin), () =>
    {
        // Falls back to the tag when there is no manager or it has no pet.
        var pet = World.GetSingleton<MyPlayerManager>()?.MyPlayer ?? World.FindWithTag(RoomTags.Player);
        if (pet is null)
        {
            Log.Warning("[Test9] Local Player not found.");
            return;
        }
        var candidates = SkinCandidates.Build(PackagedSkinNames());
        var skins = pet.GetComponent<PetSkinManager>() ?? pet.AddComponent<PetSkinManager>();
        // Pick leaves out the worn skin, so a run asks for a change whenever another candidate
        // exists. The delegate must return an index in [0, count).
        var candidate = SkinCandidates.Pick(candidates, skins.CurrentPetId, count => RandomX.Range(0, count));
        if (candidate is null)
        {
            Log.Warning("[Test9] No skin candidates.");
            return;
        }
        var success = skins.SwitchSkin(candidate, out var reason);
        Log.Info($"[Test9] Random skin switch: petId={candidate}, success={success}, reason={reason}, current={skins.CurrentPetId}");
    });

    /// <summary>Feeds one event to the dispatcher: the record's JSON form (or "{}") in the host envelope.</summary>
    public void DispatchEvent(string eventName, object? data)
    {
        // Checked first, so without a dispatcher nothing is serialised and Dispatched hears
        // nothing.
        if (World.GetSingleton<ProtocolDispatcher>() is not { } dispatcher)
        {
            Log.Error(NoDispatcherError + eventName);
            return;
        }
        Log.Info("[Test] DispatchEvent: " + eventName);
        var envelope = TestEnvelope.Build(eventName, Json.ToJson(data));
        Dispatched?.Invoke(envelope.AsMemory());
        dispatcher.Dispatch(envelope);
    }

    /// <summary>The catalogue's in-scene pieces as host furniture items; empty (with an error) without a readable catalogue.</summary>
    public List<TestFurnitureItem> BuildCatalogFurnitureList()
    {
        // ReadCatalog gives null on failure, which Build turns into an empty list, so callers need
        // no null check.
        var list = TestCatalogList.Build(ReadCatalog());
        Log.Info($"[Test] Catalog furniture: {list.Count}");
        return list;
    }

    public List<TestFurnitureItem> BuildPlaceableFurnitureList() => TestCatalogList.Placeable(BuildCatalogFurnitureList());

    /// <summary>
    /// The chunk counterpart of DispatchEvent. The record's audioB64 must be empty, since the
    /// encoded PCM is written into that gap: 1,764,000 bytes become 2,352,000 characters.
    /// </summary>
    private void DispatchAudioChunk(TestAudioChunkData chunk, ReadOnlySpan<byte> pcm)
    {
        const string eventName = "room.ai.chat.audio.chunk";
        if (World.GetSingleton<ProtocolDispatcher>() is not { } dispatcher)
        {
            Log.Error(NoDispatcherError + eventName);
            return;
        }
        Log.Info("[Test] DispatchEvent: " + eventName);
        // The callback runs before WithBase64 returns its pooled buffer, so neither the listener
        // nor the dispatcher may keep this memory after the call.
        TestEnvelope.WithBase64(eventName, Json.ToJson(chunk), pcm, envelope =>
        {
            Dispatched?.Invoke(envelope);
            dispatcher.Dispatch(envelope);
        });
    }

    /// <summary>
    /// Used for the text pieces and the prepare event alike, so their identity fields agree and
    /// only the content differs. The speaker is the room's owner.
    /// </summary>
    private TestChatTextData ChatText(int epoch, string messageId, string speakerRole, int playOrder, string content) => new()
    {
        roomUserId = roomUserId,
        visitorUserId = visitorUserId,
        epoch = epoch,
        messageId = messageId,
        speakerId = roomUserId,
        speakerRole = speakerRole,
        playOrder = playOrder,
        content = content,
    };

    /// <summary>
    /// Compares the two user ids only, not the epoch. No manager or no active session gives false,
    /// and Test8Audio then sends its room.init.
    /// </summary>
    private bool HasTestPairSession()
        => World.GetSingleton<ChatSessionManager>()?.GetActiveSession() is { } session
            && session.roomUserId == roomUserId && session.visitorUserId == visitorUserId;

    private FurnitureCatalogData? ReadCatalog()
    {
        var asset = World.Assets.Load<TextAsset>(FurnitureCatalogRuntime.CatalogResourcePath);
        if (asset is null)
        {
            Log.Error("[Test] Furniture catalogue not found: " + FurnitureCatalogRuntime.CatalogResourcePath);
            return null;
        }
        try
        {
            return Json.FromJson<FurnitureCatalogData>(asset.Text);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[Test] Furniture catalogue unreadable: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Runs lazily while SkinCandidates.Build enumerates it. Only paths that load as a GameObject
    /// count. The name is what follows the last slash, so "a/b/fox" gives "fox"; without a slash
    /// LastIndexOf gives -1 and the whole path is kept.
    /// </summary>
    private IEnumerable<string> PackagedSkinNames()
    {
        foreach (var path in World.Assets.ListFolder(PetSkinManager.ResourcesSkinRoot, ".json"))
            if (World.Assets.Load<GameObject>(path) is not null) yield return path[(path.LastIndexOf('/') + 1)..];
    }

    /// <summary>
    /// A test that returns early still logs "done", because its return leaves only the lambda; an
    /// exception skips that line and reaches the caller.
    /// </summary>
    private static void Banner(string name, Action test)
    {
        Log.Info($"[Test] ===== {name} =====");
        test();
        Log.Info($"[Test] {name} done");
    }
}
