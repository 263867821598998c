/*
 * Checks the text lines exchanged between client and view, without starting a process. For the
 * outgoing direction, HostFraming writes a line and the view's own Json reader and record types
 * read it back. For the incoming direction, payloads are built from the view's records, wrapped by
 * ViewLine and given to HostFraming.ReadViewLine. DataOf imitates how the view cuts the data out
 * of an envelope by counting braces, which is why texts must have their brackets escaped.
 */
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.HostClient.Tests;

public class HostFramingTests
{
    /// <summary>
    /// Turns client property names into the view's field names, such as RoomUserId into roomUserId,
    /// so the two can be compared by name.
    /// </summary>
    private static readonly JsonSerializerOptions CamelCase = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    [Fact]
    public void An_own_room_init_is_the_envelope_line_the_demo_host_sends()
    {
        var init = RoomInit.OwnRoom("demo-owner", "default_b", "小番茄", [new FurnitureItem { FurnitureId = "bed-1", PrefabPath = "Prefabs/Bed", PosX = 1.5f }]);

        // Compares the whole line, which pins the key order, the compact form and the unescaped
        // Chinese text. Unset values such as the epoch, posY and the visitor must not appear at
        // all.
        Assert.Equal(
            """{"event":"room.init","data":{"roomUserId":"demo-owner","currentUserId":"demo-owner","mode":"owner","furnitureList":[{"furnitureId":"bed-1","prefabPath":"Prefabs/Bed","posX":1.5}],"actors":[{"actorUserId":"demo-owner","petId":"default_b","petName":"小番茄"}]}}""",
            HostFraming.EventLine(init));
    }

    [Fact]
    public void The_view_reads_a_room_init_as_it_was_meant()
    {
        var init = new RoomInit
        {
            RoomUserId = "owner",
            CurrentUserId = "guest",
            Mode = RoomInit.VisitMode,
            Epoch = 4,
            FurnitureList = [new FurnitureItem { Id = "sofa", IsInScene = false, Position = new Vec3(1, 0, -2), Rotation = new Vec3(0, 90, 0) }],
            Actors = [new ActorRecord { UserId = "guest", PetId = "dress_pig", Level = 3, Position = new Vec3(0.5f, 0, 1) }],
            RoomOwner = new ActorRecord { ActorUserId = "owner", PetId = "default_b" },
        };

        // One data text is read into two view records, because the room and the chat session each
        // pick their own fields from room.init. The epoch is checked on the chat record.
        var data = DataOf(HostFraming.EventLine(init));
        var room = Json.FromJson<JNIToAndroidManager.RoomInitData>(data);
        var chat = Json.FromJson<ChatSessionManager.RoomInitData>(data);

        Assert.Equal(("owner", "guest", "visit"), (room.roomUserId, room.currentUserId, room.mode));
        var item = Assert.Single(room.furnitureList!);
        // The item was given Id and not FurnitureId, so ResolveId has to find "sofa" through that
        // key. One axis each of position and rotation is checked, with values that differ from
        // zero.
        Assert.Equal(("sofa", false, -2f, 90f), (item.ResolveId(), item.isInScene, item.position!.z, item.rotation!.y));
        // Keys the host leaves out keep the view's defaults.
        Assert.Equal((1f, 1f, 1f), (item.scaleX, item.scaleY, item.scaleZ));
        var actor = Assert.Single(room.actors!);
        // The actor was given UserId and not ActorUserId, and ResolveUserId must still return
        // "guest".
        Assert.Equal(("guest", "dress_pig", 3, 0.5f), (actor.ResolveUserId(), actor.petId, actor.level, actor.position.x));
        Assert.Equal("default_b", room.roomOwner!.petId);
        // The visitor was not set by the host and must arrive as null, not as an empty record.
        Assert.Null(room.visitor);
        Assert.Equal(4, chat.epoch);
    }

    [Fact]
    public void A_null_furniture_list_is_left_out_and_an_empty_one_is_sent()
    {
        // The view keeps the furniture when the key is absent and clears it when the list is empty.
        Assert.DoesNotContain("furnitureList", HostFraming.EventLine(new RoomInit { RoomUserId = "u" }), StringComparison.Ordinal);
        Assert.Contains("\"furnitureList\":[]", HostFraming.EventLine(new RoomInit { RoomUserId = "u", FurnitureList = [] }), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a } b", "a \\u007D b")]
    [InlineData("{[x]}", "\\u007B\\u005Bx\\u005D\\u007D")]
    [InlineData("quote \" then }", "quote \\\" then \\u007D")]
    [InlineData("back\\slash {", "back\\\\slash \\u007B")]
    [InlineData("plain 你好", "plain 你好")]
    public void Brackets_inside_texts_are_escaped_so_the_view_finds_the_whole_data(string content, string written)
    {
        // Unescaped, the lone brace in "a } b" would bring the brace count from 1 to 0 inside the
        // text and cut the data short. The lone brace in "back\slash {" would raise it to 2, so
        // the cut would run on and swallow the envelope's closing brace.
        var line = HostFraming.EventLine(new AiText { RoomUserId = "u", Epoch = 1, Content = content });

        Assert.Contains("\"content\":\"" + written + "\"", line, StringComparison.Ordinal);
        // The data the view cuts out by counting brackets is the whole object, and reads back to the same text.
        var data = DataOf(line);
        // A JSON reader turns the escapes back into brackets, so the view sees the text as it was
        // typed.
        Assert.Equal(content, Json.FromJson<PlaybackQueue.AITextData>(data).content);
        Assert.EndsWith("}", data, StringComparison.Ordinal);
        // Rebuilding the envelope around the cut data must give the same line, which shows that
        // the cut ended neither too early nor too late.
        Assert.Equal(line, "{\"event\":\"room.ai.chat.ai.text\",\"data\":" + data + "}");
    }

    [Fact]
    public void A_raw_event_is_sent_compact_with_its_texts_escaped_and_must_be_an_object()
    {
        // The spaces between tokens go, while the space inside "x }" stays because it belongs to
        // the text.
        Assert.Equal("""{"event":"room.error","data":{"message":"x \u007D"}}""", HostFraming.EventLine(new RawHostEvent("room.error", "{ \"message\" : \"x }\" }")));
        // An array is valid JSON but not an object, and so is refused just as the incomplete text
        // below is.
        Assert.Throws<ArgumentException>(() => HostFraming.EventLine(new RawHostEvent("room.error", "[1]")));
        Assert.Throws<ArgumentException>(() => HostFraming.EventLine(new RawHostEvent("room.error", "{")));
    }

    [Fact]
    public void A_direct_call_carries_the_record_as_its_argument()
    {
        // A direct call names an object and a method instead of an event. Its argument is JSON
        // held in a JSON string, so it is decoded twice: GetString removes the outer quoting and
        // FromJson reads the record.
        var line = HostFraming.CallLine(new HumanMessageInput { RoomUserId = "u", Content = "hi" });

        using var doc = JsonDocument.Parse(line);
        Assert.Equal("JNIToAndroidManager", doc.RootElement.GetProperty("object").GetString());
        Assert.Equal("SendHumanMessageJson", doc.RootElement.GetProperty("method").GetString());
        var input = Json.FromJson<JNIToAndroidManager.HumanMessageInputData>(doc.RootElement.GetProperty("arg").GetString()!);
        Assert.Equal(("u", "hi"), (input.roomUserId, input.content));
    }

    /// <summary>
    /// The quote inside the token must be escaped, or it would end the JSON string early.
    /// </summary>
    [Fact]
    public void The_token_line_is_exactly_one_key()
        => Assert.Equal("""{"token":"s3cr\"t"}""", HostFraming.TokenLine("s3cr\"t"));

    /// <summary>
    /// Each row holds an event name, a payload built from the view's own record type, and the
    /// client record expected from it. A null payload stands for an event without data and is sent
    /// as {}.
    /// </summary>
    public static TheoryData<string, object?, Type> ViewPayloads => new()
    {
        { "unity.ready", null, typeof(UnityReady) },
        { "room.init.success", new AndroidRoomBridge.RoomUserPayload { roomUserId = "u1" }, typeof(RoomInitSuccess) },
        { "room.init.failed", new AndroidRoomBridge.RoomInitFailedPayload { roomUserId = "u1", targetUserId = "u2", petId = "dress_x", reason = "skin_not_found" }, typeof(RoomInitFailed) },
        { "room.pet.switch.success", new AndroidRoomBridge.PetSwitchSuccessPayload { roomUserId = "u1", targetUserId = "u1", petId = "dress_pig" }, typeof(PetSwitchSuccess) },
        { "room.pet.switch.failed", new AndroidRoomBridge.PetSwitchFailedPayload { roomUserId = "u1", targetUserId = "u1", petId = "nope", reason = "skin_not_found" }, typeof(PetSwitchFailed) },
        { "room.ai.chat.human.message", new AndroidRoomBridge.HumanMessagePayload { roomUserId = "u1", visitorUserId = "u1", content = "你好 }", inputModality = "text", clientMessageId = "c1" }, typeof(HumanMessage) },
        { "room.ai.chat.audio.play.interrupted", new AndroidRoomBridge.AudioPlayCallbackPayload { roomUserId = "u1", visitorUserId = "u1", epoch = 3, messageId = "m", speakerId = "u1", playOrder = 2, reason = "epoch_changed" }, typeof(AudioPlayInterrupted) },
        { "room.positions.sync", new PlayerPositionSync.PositionsSyncPayload { roomUserId = "u1", actors = [new() { actorUserId = "u1", position = new() { x = 1, y = 2, z = 3 } }] }, typeof(PositionsSync) },
        { "room.visit.enter", new AndroidRoomBridge.RoomUserPayload { roomUserId = "u9" }, typeof(VisitEnter) },
    };

    [Theory]
    [MemberData(nameof(ViewPayloads))]
    public void What_the_view_writes_is_read_into_its_record_with_every_value(string eventName, object? payload, Type expected)
    {
        var data = payload is null ? "{}" : Json.ToJson(payload);

        // The payload passes through the same two layers as a real line: an envelope, and around
        // it the call that carries the envelope as a string.
        var read = HostFraming.ReadViewLine(ViewLine(eventName, data));

        Assert.NotNull(read);
        // IsType demands the exact type, so falling back to a more general record such as
        // UnknownViewEvent fails here.
        Assert.IsType(expected, read);
        // The original data text must be kept unchanged beside the parsed values.
        Assert.Equal((eventName, data), (read.EventName, read.DataJson));
        if (payload is null) return;
        // Every field of the view's record arrives under the same name with the same value.
        var json = JsonSerializer.SerializeToElement(read, read.GetType(), CamelCase);
        using var sent = JsonDocument.Parse(data);
        // Goes from the sent fields to the read ones, so a client property the view did not send
        // is tolerated, while a missing one makes GetProperty throw. DeepEquals also covers nested
        // values such as an actor's position.
        foreach (var field in sent.RootElement.EnumerateObject())
            Assert.True(JsonElement.DeepEquals(field.Value, json.GetProperty(field.Name)), $"{field.Name}: sent {field.Value.GetRawText()}, read {json.GetProperty(field.Name).GetRawText()}");
    }

    [Fact]
    public void An_unknown_event_a_legacy_call_and_a_stray_line_are_kept_apart()
    {
        // An event name without a record keeps its name and data text, so a caller can still
        // handle it.
        var unknown = Assert.IsType<UnknownViewEvent>(HostFraming.ReadViewLine(ViewLine("room.new.thing", """{"a":1,"b":[2]}""")));
        Assert.Equal(("room.new.thing", """{"a":1,"b":[2]}"""), (unknown.EventName, unknown.DataJson));

        // The method here is not ReceiveMessageFromUnity, so the line becomes a ViewMessage whose
        // event name is the method name and whose argument is left as plain text.
        var legacy = """{"class":"vuv.ezazadu.vozurivoredu.JNIToAndroid","method":"VisitorEnterRoom","arg":"v-7"}""";
        var message = Assert.IsType<ViewMessage>(HostFraming.ReadViewLine(legacy));
        Assert.Equal(("VisitorEnterRoom", "v-7"), (message.EventName, message.Argument));

        // A raw text on the event method (no envelope) is a message too, not lost.
        var raw = Assert.IsType<ViewMessage>(HostFraming.ReadViewLine("""{"class":"c","method":"ReceiveMessageFromUnity","arg":"hello"}"""));
        Assert.Equal("hello", raw.Argument);

        // Null means the line is not a message from the view: either it is not JSON, or it is JSON
        // that lacks "arg".
        Assert.Null(HostFraming.ReadViewLine("not json"));
        Assert.Null(HostFraming.ReadViewLine("""{"class":"c","method":"m"}"""));
    }

    [Fact]
    public void Extra_keys_and_a_misfit_value_do_not_lose_the_event()
    {
        // The unknown key "later" is skipped and the known one is still read.
        var extra = Assert.IsType<RoomInitSuccess>(HostFraming.ReadViewLine(ViewLine("room.init.success", """{"roomUserId":"u","later":{"x":1}}""")));
        Assert.Equal("u", extra.RoomUserId);
        // The epoch as an object does not fit: the event still arrives, by name, with its data text.
        var misfit = HostFraming.ReadViewLine(ViewLine("room.ai.chat.audio.play.completed", """{"epoch":{"n":1}}"""));
        Assert.Equal(("room.ai.chat.audio.play.completed", """{"epoch":{"n":1}}"""), (misfit!.EventName, misfit.DataJson));
    }

    /// <summary>
    /// Builds a line as the view writes it. The data is inserted as it stands and so must be valid
    /// JSON; the serializer then escapes the finished envelope as the "arg" string.
    /// </summary>
    private static string ViewLine(string eventName, string data)
        => JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["class"] = "vuv.ezazadu.vozurivoredu.JNIToAndroid",
            ["method"] = "ReceiveMessageFromUnity",
            ["arg"] = "{\"event\":\"" + eventName + "\",\"data\":" + data + "}",
        });

    /// <summary>The data as the view's dispatcher cuts it out of an envelope: from the brace after "data" to its match, counting every brace.</summary>
    private static string DataOf(string envelope)
    {
        // The search starts at the "data" key, which skips the envelope's own opening brace.
        var start = envelope.IndexOf('{', envelope.IndexOf("\"data\"", StringComparison.Ordinal));
        var depth = 0;
        for (var i = start; i < envelope.Length; i++)
        {
            // For {"event":"e","data":{"a":{}}} the depth goes 1, 2, 1, 0 and the result is
            // {"a":{}}. The envelope's last brace is not reached.
            if (envelope[i] == '{') depth++;
            else if (envelope[i] == '}' && --depth == 0) return envelope[start..(i + 1)];
        }
        // Reached when the braces never return to zero, which fails the test instead of handing on
        // half an object.
        throw new InvalidOperationException("unbalanced");
    }
}
