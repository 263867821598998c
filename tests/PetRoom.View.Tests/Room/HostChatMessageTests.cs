/*
 * Sends chat input through the manager and reads back the JSON envelopes that the link's host
 * recorded, each with an event name and a data object. The bridge gets the room context "owner1"
 * and "viewer1" before the manager is added, and those ids fill in whatever a message leaves out.
 * Plain text and ready-made JSON are two ways in to the same event, but they report failures
 * differently. The last test stands apart: it calls the manager's private clip loader by
 * reflection against a temporary asset folder.
 */
using System.Reflection;
using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

// The user's own chat input, sent to the host through the manager.
public sealed class HostChatMessageTests : IDisposable
{
    private const string HumanMessage = "room.ai.chat.human.message";

    private readonly HostLinkWorld _link = new();
    private readonly JNIToAndroidManager _manager;

    public HostChatMessageTests()
    {
        // Messages logged during setup go into a capture of their own, which ends before a test
        // opens one, so tests can compare complete warning lists.
        using (Log.Capture())
        {
            _link.AddBridge().SetRoomContext("owner1", "viewer1");
            _manager = _link.AddManager();
            _link.Step();
        }
    }

    public void Dispose() => _link.Dispose();

    private List<JsonElement> Sent(string eventName)
    {
        var list = new List<JsonElement>();
        foreach (var arg in _link.Host.Args)
        {
            // The document is disposed at the end of each round, which would invalidate its
            // elements. Cloning the data keeps it readable for the caller.
            using var doc = JsonDocument.Parse(arg);
            if (doc.RootElement.GetProperty("event").GetString() == eventName) list.Add(doc.RootElement.GetProperty("data").Clone());
        }
        return list;
    }

    private static (string, string, string, string, string) Fields(JsonElement data)
    {
        // Compares the names as a sequence, so an extra, missing or reordered field fails every
        // test that reads a message through here.
        Assert.Equal(["roomUserId", "visitorUserId", "content", "inputModality", "clientMessageId"], data.EnumerateObject().Select(p => p.Name));
        return (data.GetProperty("roomUserId").GetString()!, data.GetProperty("visitorUserId").GetString()!, data.GetProperty("content").GetString()!,
            data.GetProperty("inputModality").GetString()!, data.GetProperty("clientMessageId").GetString()!);
    }

    [Theory]
    [InlineData(null, "text")]
    [InlineData("", "text")]
    [InlineData("voice", "voice")]
    public void A_message_goes_to_the_shown_room_with_its_modality_or_text_and_a_fresh_32_digit_id(string? modality, string sentModality)
    {
        // A null row means calling without the argument, which tests the parameter's default. The
        // empty row passes "" explicitly and must give "text" as well.
        if (modality is null) _manager.SendHumanMessageToAndroid("hi");
        else _manager.SendHumanMessageToAndroid("hi", modality);
        // The same text is sent a second time only to show that the two messages get different
        // ids.
        _manager.SendHumanMessageToAndroid("hi");

        var sent = Sent(HumanMessage);
        Assert.Equal(2, sent.Count);
        var (room, visitor, content, sentAs, id) = Fields(sent[0]);
        Assert.Equal(("owner1", "viewer1", "hi", sentModality), (room, visitor, content, sentAs));
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(id, Fields(sent[1]).Item5);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Blank_content_is_never_sent(string? content)
    {
        using var cap = Log.Capture();

        // Both ways in are tried with the same blank content. Nothing reaches the host, and each
        // leaves its own warning, in call order.
        _manager.SendHumanMessageToAndroid(content!);
        _manager.SendHumanMessageJson(Json.ToJson(new JNIToAndroidManager.HumanMessageInputData { content = content! }));

        Assert.Empty(_link.Host.Calls);
        Assert.Equal(["[JNI] room.ai.chat.human.message skipped: empty content", "[JNI] SendHumanMessageJson skipped: empty content"], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_json_message_keeps_its_room_and_message_id_and_fills_in_what_is_missing()
    {
        // This message lacks only the visitor, which comes from the room context as "viewer1",
        // while "r9" and "c-1" are kept. The next one has only content, so its room, modality and
        // id are all filled in.
        _manager.SendHumanMessageJson("""{"roomUserId":"r9","content":"你好","inputModality":"voice","clientMessageId":"c-1"}""");
        _manager.SendHumanMessageJson("""{"content":"again"}""");

        var sent = Sent(HumanMessage);
        Assert.Equal(("r9", "viewer1", "你好", "voice", "c-1"), Fields(sent[0]));
        var (room, _, _, modality, id) = Fields(sent[1]);
        Assert.Equal(("owner1", "text"), (room, modality));
        Assert.Matches("^[0-9a-f]{32}$", id);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_json_message_without_data_is_skipped(string json)
    {
        using var cap = Log.Capture();

        // Blank text is treated as empty content and gives a warning. Broken JSON, tried in the
        // test without a bridge, ends in an error instead.
        _manager.SendHumanMessageJson(json);

        Assert.Empty(_link.Host.Calls);
        Assert.Equal(["[JNI] SendHumanMessageJson skipped: empty content"], cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void Without_the_bridge_nothing_is_sent_and_each_send_says_why()
    {
        EngineObject.DestroyImmediate(AndroidRoomBridge.Instance!.GameObject);
        using var cap = Log.Capture();

        _manager.SendHumanMessageToAndroid("hi");
        _manager.SendHumanMessageJson("""{"content":"hi"}""");
        // Without the bridge the plain send warns, while a JSON send logs an error. This text is
        // broken as well, so it gives the second of the two errors counted below.
        _manager.SendHumanMessageJson("{ broken");

        Assert.Empty(_link.Host.Calls);
        Assert.Equal(["[JNI] AndroidRoomBridge.Instance is null, cannot send human message"], cap.Of(LogLevel.Warning));
        var errors = cap.Of(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("[JNI] SendHumanMessageJson failed: ", e, StringComparison.Ordinal));
    }

    [Fact]
    public void The_test_clip_loader_gives_no_clip_naming_the_missing_path_or_the_unsupported_format()
    {
        // A random folder name keeps parallel or repeated runs apart. The asset root must point
        // there before the loader runs, since it looks for the clip below that root.
        var root = Path.Combine(Path.GetTempPath(), "petroom-clip-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, "Scripts", "Player", "LipSyncProfiles");
        Directory.CreateDirectory(folder);
        _link.World.Assets = new AssetDatabase(root);
        var load = typeof(JNIToAndroidManager).GetMethod("LoadMp3Sync", BindingFlags.NonPublic | BindingFlags.Static)!;
        try
        {
            using var cap = Log.Capture();
            Assert.Null(load.Invoke(null, null));
            // The first call failed because the file was missing. Now it exists, so the second
            // call gets as far as its format and fails there, with an error that names it by a
            // file URL.
            File.WriteAllBytes(Path.Combine(folder, "KeloTest.mp3"), [0xFF, 0xFB, 0x90, 0x00]);
            Assert.Null(load.Invoke(null, null));

            var errors = cap.Of(LogLevel.Error).ToList();
            Assert.Equal(2, errors.Count);
            Assert.Contains(Path.Combine(folder, "KeloTest.mp3"), errors[0], StringComparison.Ordinal);
            Assert.Contains("file:///", errors[1], StringComparison.Ordinal);
            Assert.Contains("not supported", errors[1], StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
