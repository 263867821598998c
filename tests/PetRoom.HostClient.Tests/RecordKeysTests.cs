/*
 * Compares the client's records with the view's record types by reflection, so that a renamed or
 * missing key fails a test instead of being silently ignored at run time. Records sent by the host
 * need their keys to be a subset of what the view reads, while records sent by the view must match
 * key for key. A third test calls the bridge's send methods and compares the resulting event names
 * with ViewEventTypes.All. JsonKeys supplies the client's key names for the first two tests.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.HostClient.Tests;

/// <summary>Every key the client writes or reads is a field of the record the view reads or writes under that name.</summary>
public class RecordKeysTests
{
    /// <summary>
    /// Pairs a client record with the view records that read it. Several view types may share one
    /// payload, as with room.init, where the room and the chat session take different fields. A new
    /// host record is checked only after it is added here.
    /// </summary>
    public static TheoryData<Type, Type[]> HostRecords => new()
    {
        { typeof(RoomInit), [typeof(JNIToAndroidManager.RoomInitData), typeof(ChatSessionManager.RoomInitData)] },
        { typeof(ActorRecord), [typeof(JNIToAndroidManager.PlayerInitData)] },
        { typeof(FurnitureItem), [typeof(JNIToAndroidManager.FurnJsonItem)] },
        { typeof(Vec3), [typeof(JNIToAndroidManager.Vec3Raw), typeof(JNIToAndroidManager.Vec3Data)] },
        { typeof(PetSwitch), [typeof(JNIToAndroidManager.PetSwitchData)] },
        { typeof(FurnitureGenerate), [typeof(JNIToAndroidManager.FurnGenerateData)] },
        { typeof(FurnitureUpdated), [typeof(JNIToAndroidManager.FurnGenerateData)] },
        { typeof(FurniturePlace), [typeof(JNIToAndroidManager.FurnPlaceData)] },
        { typeof(DecorateEnter), [typeof(JNIToAndroidManager.SimpleRoomData)] },
        { typeof(DecorateExit), [typeof(JNIToAndroidManager.DecorateExitData)] },
        { typeof(DecorateLocked), [typeof(JNIToAndroidManager.DecorateLockedData)] },
        { typeof(FurnitureSaveResult), [typeof(JNIToAndroidManager.FurnitureSaveResultData)] },
        { typeof(FurnitureCatalogRequest), [typeof(FurnitureCatalogRequestData)] },
        { typeof(EpochUpdated), [typeof(ChatSessionManager.EpochData)] },
        { typeof(AudioChunk), [typeof(AudioChunkBuffer.AudioChunkData)] },
        { typeof(PlayPrepare), [typeof(PlaybackQueue.PlayPrepareData)] },
        { typeof(AiText), [typeof(PlaybackQueue.AITextData)] },
        { typeof(PlayStop), [typeof(PlaybackQueue.PlayStopData)] },
        { typeof(AudioInterrupt), [typeof(PlaybackQueue.InterruptData), typeof(AudioChunkBuffer.AudioInterruptData)] },
        { typeof(AudioClear), [typeof(PlaybackQueue.InterruptData), typeof(AudioChunkBuffer.AudioInterruptData)] },
        { typeof(UserSpeechStart), [typeof(JNIToAndroidManager.UserSpeechStartData)] },
        { typeof(HumanMessageInput), [typeof(JNIToAndroidManager.HumanMessageInputData)] },
    };

    [Theory]
    [MemberData(nameof(HostRecords))]
    public void Every_key_a_host_record_writes_is_one_the_view_reads(Type client, Type[] view)
    {
        // Joins the fields of the listed view types, since a key counts as read when one of them
        // has it. Names are compared with exact case.
        var read = view.SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

        // The check runs in one direction: the view may have fields that the client does not
        // write.
        var unread = JsonKeys(client).Where(k => !read.Contains(k)).ToList();
        Assert.True(unread.Count == 0, "keys the view does not read: " + string.Join(", ", unread));
    }

    /// <summary>
    /// Pairs a client record with the one view record it mirrors. Two client records may share a
    /// view type, as RoomInitSuccess and ChatInputStart do, because those events carry the same
    /// data.
    /// </summary>
    public static TheoryData<Type, Type> ViewRecords => new()
    {
        { typeof(RoomInitSuccess), typeof(AndroidRoomBridge.RoomUserPayload) },
        { typeof(ChatInputStart), typeof(AndroidRoomBridge.RoomUserPayload) },
        { typeof(RoomInitFailed), typeof(AndroidRoomBridge.RoomInitFailedPayload) },
        { typeof(PetSwitchSuccess), typeof(AndroidRoomBridge.PetSwitchSuccessPayload) },
        { typeof(PetSwitchFailed), typeof(AndroidRoomBridge.PetSwitchFailedPayload) },
        { typeof(HumanMessage), typeof(AndroidRoomBridge.HumanMessagePayload) },
        { typeof(AudioPlayCompleted), typeof(AndroidRoomBridge.AudioPlayCallbackPayload) },
        { typeof(PositionsSync), typeof(PlayerPositionSync.PositionsSyncPayload) },
        { typeof(ActorPosition), typeof(PlayerPositionSync.ActorPositionPayload) },
    };

    /// <summary>
    /// Both lists are sorted, so the order of declaration does not matter, but an extra or missing
    /// key on either side fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewRecords))]
    public void A_view_record_and_its_client_record_have_the_same_keys(Type client, Type view)
        => Assert.Equal(
            view.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).Order(StringComparer.Ordinal),
            JsonKeys(client).Order(StringComparer.Ordinal));

    [Fact]
    public void Every_event_the_view_sends_has_a_record()
    {
        // Calls each of the bridge's send operations and collects the event names that reach the host.
        var world = new World(new ManualClock());
        // The world is made current and given its capturing endpoint before the bridge is created
        // and used, so what the bridge sends ends up in this host's list.
        world.MakeCurrent();
        var host = new CapturingHost();
        world.Host.Endpoint = host;
        var bridge = new GameObject("bridge", world).AddComponent<AndroidRoomBridge>();
        // Finds the send methods by name, so a newly added one is covered without editing this
        // test. The two excluded by name are left out of both the calls and the count below.
        var sends = typeof(AndroidRoomBridge).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.Name.StartsWith("Send", StringComparison.Ordinal) && m.Name is not nameof(AndroidRoomBridge.SendEvent) and not nameof(AndroidRoomBridge.SendJsonToAndroid))
            .ToList();
        // Sample builds one argument per parameter, in the order the method declares them.
        foreach (var send in sends) send.Invoke(bridge, [.. send.GetParameters().Select(Sample)]);

        var names = host.Arguments.Select(a => JsonDocument.Parse(a).RootElement.GetProperty("event").GetString()!).ToList();
        // Equal counts show that the sends together produced as many host calls as there are
        // methods. A send that quietly did nothing would otherwise go unnoticed.
        Assert.Equal(sends.Count, names.Count);
        // Listed separately from the comparison below so that a failure names the events that lack
        // a record.
        var unknown = names.Where(n => !ViewEventTypes.All.ContainsKey(n)).ToList();
        Assert.True(unknown.Count == 0, "events without a record: " + string.Join(", ", unknown));
        // Covers the other direction too: a record whose event no send method produces also fails.
        // Distinct is needed because two send methods may use the same event name.
        Assert.Equal(ViewEventTypes.All.Keys.Order(StringComparer.Ordinal), names.Distinct().Order(StringComparer.Ordinal));
    }

    // A document parameter is inserted into the envelope as it is, so it must be JSON itself.
    private static object Sample(ParameterInfo parameter)
        => parameter.Name == "jsonData" ? "{}" : parameter.ParameterType == typeof(string) ? "x" : parameter.ParameterType == typeof(int) ? 1 : Activator.CreateInstance(parameter.ParameterType)!;

    /// <summary>
    /// Stands in for the host and keeps the argument of each call, which holds the envelope; the
    /// class and method names are not needed here.
    /// </summary>
    private sealed class CapturingHost : IHostEndpoint
    {
        public List<string> Arguments { get; } = [];

        public void CallStatic(string className, string methodName, string argument) => Arguments.Add(argument);
    }

    /// <summary>
    /// Derives the keys from the public properties, inherited ones included, leaving out those
    /// marked JsonIgnore. PetId, for example, becomes petId.
    /// </summary>
    private static IEnumerable<string> JsonKeys(Type type)
        => type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetCustomAttribute<JsonIgnoreAttribute>() is null)
            .Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name));
}
