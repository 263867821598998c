/*
 * Pins the exact JSON text that the bridge hands to the host, and the JSON of payload records
 * whose fields were left unset. A send test runs one row's delegate against a bridge in its own
 * HostLinkWorld, then compares the single call the recording host received with the whole expected
 * string. The record tests skip the bridge and call Json.ToJson directly, so a wrong default shows
 * up apart from a wrong envelope. The last test covers the failing path, where the data cannot be
 * written and the host must receive nothing.
 */
using PetRoom.Engine;
using static PetRoom.View.AndroidRoomBridge;

namespace PetRoom.View.Tests.Network;

// The host reads these texts byte for byte: key order, no whitespace, empty strings present.
public sealed class OutboundEventTests : IDisposable
{
    private readonly HostLinkWorld _link = new();
    private readonly AndroidRoomBridge _bridge;

    public OutboundEventTests()
    {
        // xUnit creates a new instance of the class for each theory row, so the host's call list
        // starts empty and the Assert.Single below counts this row's send alone.
        _bridge = _link.AddBridge();
    }

    public void Dispose() => _link.Dispose();

    /// <summary>
    /// Returns a new payload on each call, which matters because the NaN test changes the one it
    /// gets. Only the yaw is set in the rotation; x and z stay at their defaults and must still be
    /// written as 0.
    /// </summary>
    private static PlayerPositionSync.PositionsSyncPayload Positions() => new()
    {
        roomUserId = "owner",
        actors =
        [
            new()
            {
                actorUserId = "pet-1",
                position = new() { x = 1.25f, y = 0f, z = -2f },
                rotation = new() { y = 90f },
            },
        ],
    };

    /// <summary>
    /// Each row holds a delegate rather than a bridge, because this static data is built without a
    /// test instance. The rows also fix what happens at the edges: null or empty data becomes {},
    /// and JSON text passed in by the caller goes out unchanged, so [1, 2] keeps its inner space
    /// while data written from records has none. Started and completed audio events still carry an
    /// empty reason.
    /// </summary>
    public static TheoryData<Action<AndroidRoomBridge>, string> Sends => new()
    {
        { b => b.SendUnityReady(), """{"event":"unity.ready","data":{}}""" },
        { b => b.SendEvent("custom.event", null), """{"event":"custom.event","data":{}}""" },
        { b => b.SendRoomInitSuccess("owner"), """{"event":"room.init.success","data":{"roomUserId":"owner"}}""" },
        {
            b => b.SendRoomInitFailed("owner", "viewer", "cat", "invalid_payload"),
            """{"event":"room.init.failed","data":{"roomUserId":"owner","targetUserId":"viewer","petId":"cat","reason":"invalid_payload"}}"""
        },
        { b => b.SendVisitEnter("owner"), """{"event":"room.visit.enter","data":{"roomUserId":"owner"}}""" },
        { b => b.SendVisitLeave(""), """{"event":"room.visit.leave","data":{"roomUserId":""}}""" },
        { b => b.SendFurnitureSave("""{"list":[1, 2]}"""), """{"event":"room.furniture.save","data":{"list":[1, 2]}}""" },
        { b => b.SendFurnitureSave(""), """{"event":"room.furniture.save","data":{}}""" },
        { b => b.SendFurnitureCatalogResult("[ ]"), """{"event":"room.furniture.catalog.result","data":[ ]}""" },
        {
            b => b.SendPositionsSync(Positions()),
            """{"event":"room.positions.sync","data":{"roomUserId":"owner","actors":[{"actorUserId":"pet-1","position":{"x":1.25,"y":0,"z":-2},"rotation":{"x":0,"y":90,"z":0}}]}}"""
        },
        {
            b => b.SendPetSwitchSuccess("owner", "viewer", "dog"),
            """{"event":"room.pet.switch.success","data":{"roomUserId":"owner","targetUserId":"viewer","petId":"dog"}}"""
        },
        {
            b => b.SendPetSwitchFailed("owner", "viewer", "dog", "skin_not_found"),
            """{"event":"room.pet.switch.failed","data":{"roomUserId":"owner","targetUserId":"viewer","petId":"dog","reason":"skin_not_found"}}"""
        },
        { b => b.SendChatInputStart("owner"), """{"event":"room.ai.chat.input.start","data":{"roomUserId":"owner"}}""" },
        {
            b =>
            {
                // The context has to be set before the message is sent, as it is the only source
                // here of "owner" and "viewer" in the expected text. Setting it must not call the
                // host itself, or the test would see two calls.
                b.SetRoomContext("owner", "viewer");
                b.SendHumanMessage("", "你好 \"there\"", "voice", "m-1");
            },
            """{"event":"room.ai.chat.human.message","data":{"roomUserId":"owner","visitorUserId":"viewer","content":"你好 \"there\"","inputModality":"voice","clientMessageId":"m-1"}}"""
        },
        {
            b => b.SendAudioPlayStarted("owner", "viewer", 3, "msg", "spk", 2),
            """{"event":"room.ai.chat.audio.play.started","data":{"roomUserId":"owner","visitorUserId":"viewer","epoch":3,"messageId":"msg","speakerId":"spk","playOrder":2,"reason":""}}"""
        },
        {
            b => b.SendAudioPlayCompleted("owner", "viewer", 3, "msg", "spk", 2),
            """{"event":"room.ai.chat.audio.play.completed","data":{"roomUserId":"owner","visitorUserId":"viewer","epoch":3,"messageId":"msg","speakerId":"spk","playOrder":2,"reason":""}}"""
        },
        {
            b => b.SendAudioPlayInterrupted("owner", "viewer", -1, "msg", "spk", 0, "epoch_changed"),
            """{"event":"room.ai.chat.audio.play.interrupted","data":{"roomUserId":"owner","visitorUserId":"viewer","epoch":-1,"messageId":"msg","speakerId":"spk","playOrder":0,"reason":"epoch_changed"}}"""
        },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void Each_event_goes_to_the_host_class_as_one_compact_envelope(Action<AndroidRoomBridge> send, string expected)
    {
        send(_bridge);

        // Single also fails when a send reaches the host twice.
        var call = Assert.Single(_link.Host.Calls);
        // Comparing whole strings makes a changed key order, an added space or a dropped field
        // fail, which a comparison of parsed JSON would partly miss.
        Assert.Equal(("vuv.ezazadu.vozurivoredu.JNIToAndroid", "ReceiveMessageFromUnity", expected), call);
    }

    /// <summary>
    /// The records are typed as object, so the writer has to find the fields from the runtime type.
    /// Unset strings give "", numbers 0, lists [] and nested vectors a full object of zeros. The
    /// last row sets two strings to null explicitly and expects "" for them too, not null.
    /// </summary>
    public static TheoryData<object, string> EmptyRecords => new()
    {
        { new RoomUserPayload(), """{"roomUserId":""}""" },
        { new RoomInitFailedPayload(), """{"roomUserId":"","targetUserId":"","petId":"","reason":""}""" },
        { new PetSwitchSuccessPayload(), """{"roomUserId":"","targetUserId":"","petId":""}""" },
        { new PetSwitchFailedPayload(), """{"roomUserId":"","targetUserId":"","petId":"","reason":""}""" },
        { new HumanMessagePayload(), """{"roomUserId":"","visitorUserId":"","content":"","inputModality":"","clientMessageId":""}""" },
        { new AudioPlayCallbackPayload(), """{"roomUserId":"","visitorUserId":"","epoch":0,"messageId":"","speakerId":"","playOrder":0,"reason":""}""" },
        { new PlayerPositionSync.PositionsSyncPayload(), """{"roomUserId":"","actors":[]}""" },
        { new PlayerPositionSync.ActorPositionPayload(), """{"actorUserId":"","position":{"x":0,"y":0,"z":0},"rotation":{"x":0,"y":0,"z":0}}""" },
        { new PlayerPositionSync.Vec3Payload(), """{"x":0,"y":0,"z":0}""" },
        { new RoomInitFailedPayload { roomUserId = null!, reason = null! }, """{"roomUserId":"","targetUserId":"","petId":"","reason":""}""" },
    };

    [Theory]
    [MemberData(nameof(EmptyRecords))]
    public void Unset_payload_records_write_every_field_in_order_with_empty_strings(object record, string expected)
        => Assert.Equal(expected, Json.ToJson(record));

    [Fact]
    public void Data_that_cannot_be_written_is_logged_and_nothing_is_sent()
    {
        var bad = Positions();
        // JSON has no number for NaN, so one such coordinate makes the whole payload impossible to
        // write.
        bad.actors[0].position.x = float.NaN;
        using var cap = Log.Capture();

        _bridge.SendPositionsSync(bad);

        // The data must be written before the host is called; otherwise a partial or empty
        // envelope could get out.
        Assert.Empty(_link.Host.Calls);
        // Only the start of the message is compared, since the text after the colon describes the
        // failure. The event name in it tells which send was dropped.
        Assert.Single(cap.Of(LogLevel.Error), m => m.StartsWith("[Bridge] Cannot write the data of room.positions.sync: ", StringComparison.Ordinal));
    }
}
