using PetRoom.Engine;

namespace PetRoom.View;

// Single-purpose methods older hosts call by object and method name, and their direct calls back into the
// host class. The view's own flows use the event channel instead.
public sealed partial class JNIToAndroidManager
{
    /// <summary>An older entry for a whole host envelope; same routing as the bridge's.</summary>
    public void OnReceiveRoomJson(string json)
    {
        Log.Info("[JNI] OnReceiveRoomJson: " + json);
        var dispatcher = ProtocolDispatcher.Instance;
        if (dispatcher is null)
        {
            Log.Warning("[JNI] ProtocolDispatcher is missing, message dropped");
            return;
        }
        dispatcher.Dispatch(json);
    }

    public void OnAndroidSaveUserId(string userIdCopy)
    {
        World.Settings.SetString(AndroidRoomBridge.UserIdSetting, userIdCopy);
        World.Settings.Save();
        Log.Info("[JNI] Saved UserId: " + userIdCopy);
    }

    // The three calls below let a host failure escape: the host's calling side hears of it.
    public void OnAndroidUploadFurniturePositions(string userIdCopy)
    {
        FlushRoomRebuild();
        CallHost("UploadFurniturePositions", userIdCopy);
        Log.Info("[JNI] UploadFurniturePositions: " + userIdCopy);
    }

    public void OnAndroidPullFurniturePositions(string userId)
    {
        FlushRoomRebuild();
        CallHost("PullFurniturePositions", userId);
        Log.Info("[JNI] PullFurniturePositions: " + userId);
    }

    public void OnAndroidVisitorEnterRoom(string visitorId)
    {
        FlushRoomRebuild();
        CallHost("VisitorEnterRoom", visitorId);
        Log.Info("[JNI] VisitorEnterRoom: " + visitorId);
    }

    /// <summary>A "command:argument" text that is only logged.</summary>
    public void SayAndroid(string message)
    {
        Log.Info("[JNI] SayAndroid: " + message);
        if (string.IsNullOrEmpty(message))
        {
            Log.Warning("log");
            return;
        }
        var said = SayAndroidCommand.Parse(message);
        if (said.IsUiCommand) Log.Info("[JNI] SayAndroid command: " + said.Command);
        else if (said.IsAlert) Log.Info("[JNI] SayAndroid alert: " + said.Argument);
        else Log.Info("[JNI] SayAndroid: unrecognised command " + said.Command + ", argument " + said.Argument);
    }

    /// <summary>The stored user id, or "".</summary>
    public string GetLocalUserId() => World.Settings.GetString(AndroidRoomBridge.UserIdSetting);

    /// <summary>Sends the text to the host as it is: no envelope, no throttle. A failure is logged.</summary>
    public void SendMessageToAndroid(string message)
    {
        Log.Info("[JNI] SendMessageToAndroid: " + message);
#pragma warning disable CA1031 // the host endpoint may fail in any way of its own; a direct send never stops the view
        try
        {
            CallHost(AndroidRoomBridge.HostMethod, message);
        }
        catch (Exception ex)
        {
            Log.Error("[JNI] SendMessageToAndroid failed: " + ex.Message);
        }
#pragma warning restore CA1031
    }

    /// <summary>Sends a complete envelope through the bridge; <paramref name="eventName"/> only names it in the log.</summary>
    public void SendRoomEvent(string eventName, string jsonData)
    {
        var bridge = AndroidRoomBridge.Instance;
        if (bridge is null)
        {
            Log.Warning("[JNI] SendRoomEvent " + eventName + ": AndroidRoomBridge is missing, not sent");
            return;
        }
        bridge.SendJsonToAndroid(jsonData);
        Log.Info("[JNI] SendRoomEvent: " + eventName);
    }

    // The host class is resolved anew for every call.
    private void CallHost(string method, string argument)
        => World.Host.CallStatic(AndroidRoomBridge.ANDROID_JNI_CLASS, method, argument);
}
