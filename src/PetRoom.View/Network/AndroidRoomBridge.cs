using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The two-way channel to the host: host envelopes go to the dispatcher, outbound events go to the host
/// class's static entry method. After a failed send the channel cools down, so a missing host costs one
/// attempt every few seconds and one error log every ten.
/// </summary>
public sealed partial class AndroidRoomBridge : SingletonBehaviour<AndroidRoomBridge>
{
    internal const string ANDROID_JNI_CLASS = "vuv.ezazadu.vozurivoredu.JNIToAndroid";
    internal const string HostMethod = "ReceiveMessageFromUnity";
    internal const string UserIdSetting = "UserId";

    /// <summary>The host reaches the bridge through this object name.</summary>
    public const string ObjectName = "AndroidRoomBridge";

    private const float JniFailureRetryCooldown = 3.0f;
    private const float JniFailureLogCooldown = 10.0f;

    // Seconds on the real-time clock.
    private float nextJniRetryTime;
    // The host channel's arrival count when the last send failed.
    private int arrivalsAtFailure;
    private float nextJniFailureLogTime;


    /// <summary>Owner of the room being shown.</summary>
    public string CurrentRoomUserId { get; private set; } = string.Empty;

    /// <summary>The person using the view: the owner in the own room, the visitor in a visited room.</summary>
    public string CurrentUserId { get; private set; } = string.Empty;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        GameObject.Name = ObjectName;
        Log.Debug("[Bridge] AndroidRoomBridge 初始化完成");
    }

    /// <summary>Host entry point: one event envelope. Lost when no dispatcher is up.</summary>
    public void OnNativeRoomMessage(string json) => OnNativeRoomMessage(json.AsMemory());

    /// <summary>
    /// The same entry point on an envelope in the host link's borrowed line buffer, so a large chunk line never
    /// becomes a string; read during the call only.
    /// </summary>
    public void OnNativeRoomMessage(ReadOnlyMemory<char> json)
    {
        var dispatcher = World.GetSingleton<ProtocolDispatcher>();
        if (dispatcher is null)
        {
            Log.Error("[Bridge] ProtocolDispatcher 未就绪，消息丢失！");
            return;
        }
        dispatcher.Dispatch(json);
    }

    /// <summary>Sends one complete text to the host; dropped silently while the channel cools after a failure.</summary>
    public void SendJsonToAndroid(string json)
    {
        // The cooling spares a missing host side; a host that has connected since the failure hears the next send.
        var arrivals = World.Host.Arrivals;
        if (World.Time.RealtimeSinceStartup < nextJniRetryTime && arrivals == arrivalsAtFailure) return;
        try
        {
            World.Host.CallStatic(ANDROID_JNI_CLASS, HostMethod, json);
            nextJniRetryTime = 0f;
        }
        #pragma warning disable CA1031 // the host side is outside code: any failure of the call drives the retry throttle
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            var now = World.Time.RealtimeSinceStartup;
            nextJniRetryTime = now + JniFailureRetryCooldown;
            arrivalsAtFailure = arrivals;
            if (now >= nextJniFailureLogTime)
            {
                nextJniFailureLogTime = now + JniFailureLogCooldown;
                Log.Error("[Bridge] JNI send failed. Retry throttled. " + ex.Message);
            }
        }
    }

    /// <summary>Sends <paramref name="eventName"/> with the JSON form of <paramref name="data"/>, or "{}" without one.</summary>
    public void SendEvent(string eventName, object? data)
    {
        string dataJson;
        try
        {
            dataJson = Json.ToJson(data);
        }
        catch (Exception ex) when (ex is JsonMappingException or ArgumentException)
        {
            Log.Error("[Bridge] Cannot write the data of " + eventName + ": " + ex.Message);
            return;
        }
        SendJsonToAndroid(BuildEnvelope(eventName, dataJson));
    }

    /// <summary>
    /// {"event":"name","data":data} without whitespace. The name goes in unescaped: every event name is a
    /// fixed text of the protocol.
    /// </summary>
    internal static string BuildEnvelope(string eventName, string dataJson)
        => "{\"event\":\"" + eventName + "\",\"data\":" + dataJson + "}";

    public void SetRoomContext(string? roomUserId, string? currentUserId)
    {
        CurrentRoomUserId = roomUserId ?? string.Empty;
        CurrentUserId = currentUserId ?? string.Empty;
    }

    /// <summary>The room owner's id: the room context, then the active chat session, then the local pet, then the stored id.</summary>
    public string ResolveCurrentRoomUserId()
    {
        if (!string.IsNullOrEmpty(CurrentRoomUserId)) return CurrentRoomUserId;
        var session = World.GetSingleton<ChatSessionManager>()?.GetActiveSession();
        if (!string.IsNullOrEmpty(session?.roomUserId)) return session.roomUserId;
        var localPetId = World.GetSingleton<MyPlayerManager>()?.PlayerComponent?.PetId;
        if (!string.IsNullOrEmpty(localPetId)) return localPetId;
        return World.Settings.GetString(UserIdSetting);
    }

    /// <summary>The viewer's id: the room context, then the active chat session, then the stored id.</summary>
    public string ResolveCurrentVisitorUserId()
    {
        if (!string.IsNullOrEmpty(CurrentUserId)) return CurrentUserId;
        var session = World.GetSingleton<ChatSessionManager>()?.GetActiveSession();
        if (!string.IsNullOrEmpty(session?.visitorUserId)) return session.visitorUserId;
        return World.Settings.GetString(UserIdSetting);
    }
}
