using PetRoom.Engine;

namespace PetRoom.View;

// Chat commands the host calls by method name, and the user's own chat input going the other way. Most calls are
// wrapped into an envelope and routed, so the chat components' handlers do the work; play-stop and the start of
// user speech act on the pets first.
public sealed partial class JNIToAndroidManager
{
    private const string DefaultInputModality = "text";
    private const string TestClipFileName = "KeloTest.mp3";

    /// <summary>Data of the direct play-stop call; only the speaker is read here.</summary>
    [Serializable]
    public sealed class PlayStopSimple
    {
        public string speakerId = string.Empty;
    }

    /// <summary>Data of the direct user-speech-start call.</summary>
    [Serializable]
    public sealed class UserSpeechStartData
    {
        public string roomUserId = string.Empty;
    }

    /// <summary>The user's chat input as the host describes it.</summary>
    [Serializable]
    public sealed class HumanMessageInputData
    {
        public string roomUserId = string.Empty;
        public string content = string.Empty;
        public string inputModality = string.Empty;
        public string clientMessageId = string.Empty;
    }

    public void OnAudioChunk(string json) => ForwardToDispatcher("room.ai.chat.audio.chunk", json);

    public void OnAudioPlayPrepare(string json) => ForwardToDispatcher("room.ai.chat.audio.play.prepare", json);

    public void OnAudioInterrupt(string json) => ForwardToDispatcher("room.ai.chat.audio.interrupt", json);

    public void OnAudioClear(string json) => ForwardToDispatcher("room.ai.chat.audio.clear", json);

    public void OnAiText(string json) => ForwardToDispatcher("room.ai.chat.ai.text", json);

    /// <summary>Silences the named speaker's pet at once, then lets the playback queue stop and report the utterance.</summary>
    public void OnAudioPlayStop(string json)
    {
        string? speakerId;
        try
        {
            speakerId = ParseChatRecord<PlayStopSimple>(json)?.speakerId;
        }
        catch (JsonMappingException ex)
        {
            // Unreadable data still goes on: the playback queue's own handler judges it.
            Log.Warning("[JNI] OnAudioPlayStop failed to stop the speaker: " + ex.Message);
            speakerId = null;
        }
        if (!string.IsNullOrEmpty(speakerId))
        {
            var userId = PlaybackQueue.Instance?.CurrentUserId ?? string.Empty;
            var target = userId.Length > 0 && speakerId.Contains(userId, StringComparison.Ordinal) && MyPlayerManager.Instance is { } mine
                ? mine.MyPlayer
                : RoomEntry.FindAllGuestPlayers(World).FirstOrDefault();
            if (target?.GetComponentInChildren<MouthAnimation>() is { } mouth)
            {
                mouth.StopStreamingPlayback();
                Log.Info("[JNI] OnAudioPlayStop stopped speaker " + speakerId);
            }
        }
        ForwardToDispatcher("room.ai.chat.audio.play.stop", json);
    }

    /// <summary>The user started to speak: a new conversational turn, so everything of the old one is stale from now on.</summary>
    public void OnUserSpeechStart(string json)
    {
        string roomUserId;
        try
        {
            roomUserId = ParseChatRecord<UserSpeechStartData>(json)?.roomUserId ?? string.Empty;
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[JNI] OnUserSpeechStart failed: " + ex.Message);
            return;
        }
        if (ChatSessionManager.Instance is { } chat)
            Log.Info("[JNI] OnUserSpeechStart epoch=" + chat.IncrementEpoch());
        else
            Log.Warning("[JNI] OnUserSpeechStart: ChatSessionManager is missing, epoch not raised");
        if (roomUserId.Length > 0)
        {
            AndroidRoomBridge.Instance?.SendChatInputStart(roomUserId);
            Log.Info("[JNI] OnUserSpeechStart sent room.ai.chat.input.start roomUserId=" + roomUserId);
        }
        // The playing utterance is not told: once its grace period has passed the playback queue sees the
        // stopped source and aborts it.
        if (World.FindObjectOfType<MouthAnimation>() is { } mouth) mouth.StopStreamingPlayback();
        else Log.Warning("[JNI] OnUserSpeechStart: no MouthAnimation in the scene");
        ForwardToDispatcher("room.ai.chat.input.start", json);
    }

    public void SendHumanMessageJson(string json)
    {
        HumanMessageInputData? data;
        try
        {
            data = ParseChatRecord<HumanMessageInputData>(json);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[JNI] SendHumanMessageJson failed: " + ex.Message);
            return;
        }
        if (data is null || string.IsNullOrWhiteSpace(data.content))
        {
            Log.Warning("[JNI] SendHumanMessageJson skipped: empty content");
            return;
        }
        if (AndroidRoomBridge.Instance is not { } bridge)
        {
            Log.Error("[JNI] SendHumanMessageJson failed: AndroidRoomBridge.Instance is null");
            return;
        }
        bridge.SendHumanMessage(data.roomUserId ?? string.Empty, data.content, ModalityOrDefault(data.inputModality), data.clientMessageId ?? string.Empty);
    }

    public void SendHumanMessageToAndroid(string content) => SendHumanMessageToAndroid(content, DefaultInputModality);

    /// <summary>Sends the user's chat input for the room shown, with a fresh message id.</summary>
    public void SendHumanMessageToAndroid(string content, string inputModality)
    {
        if (string.IsNullOrWhiteSpace(content))
        {
            Log.Warning("[JNI] room.ai.chat.human.message skipped: empty content");
            return;
        }
        if (AndroidRoomBridge.Instance is not { } bridge)
        {
            Log.Warning("[JNI] AndroidRoomBridge.Instance is null, cannot send human message");
            return;
        }
        bridge.SendHumanMessage(string.Empty, content, ModalityOrDefault(inputModality), string.Empty);
    }

    // The data goes into the envelope as it came: the routed handlers judge it.
    private static void ForwardToDispatcher(string eventName, string dataJson)
    {
        if (ProtocolDispatcher.Instance is not { } dispatcher)
        {
            Log.Warning("[JNI] " + eventName + " dropped: ProtocolDispatcher is not ready");
            return;
        }
        dispatcher.Dispatch(AndroidRoomBridge.BuildEnvelope(eventName, dataJson ?? string.Empty));
    }

    // Kept for developer tools; nothing calls it now.
    private MouthAnimation? FindMouthBySpeakerId(string? speakerId)
    {
        var userId = PlaybackQueue.Instance?.CurrentUserId;
        if (!string.IsNullOrEmpty(speakerId) && !string.IsNullOrEmpty(userId) && speakerId.Contains(userId, StringComparison.Ordinal)
            && MyPlayerManager.Instance?.MyPlayer?.GetComponentInChildren<MouthAnimation>() is { } own)
            return own;
        return World.FindObjectOfType<MouthAnimation>();
    }

    // Development loader for a test clip beside the lip-sync profiles; nothing calls it now. The engine decodes no
    // MPEG audio, so a present file is refused as well.
    private static AudioClip? LoadMp3Sync()
    {
        var root = World.Current?.Assets?.Root ?? AssetDatabase.DefaultRoot();
        var path = Path.Combine(root, "Scripts", "Player", "LipSyncProfiles", TestClipFileName);
        if (!File.Exists(path))
        {
            Log.Error("[JNI] LoadMp3Sync: test clip not found: " + path);
            return null;
        }
        var url = "file:///" + path.Replace('\\', '/').TrimStart('/');
        Log.Error("[JNI] LoadMp3Sync failed: MPEG clips are not supported: " + url);
        return null;
    }

    private static string ModalityOrDefault(string? inputModality)
        => string.IsNullOrEmpty(inputModality) ? DefaultInputModality : inputModality;

    // A blank text is no record; anything else must be a JSON object, or the mapping throws.
    private static T? ParseChatRecord<T>(string? json) where T : class
        => string.IsNullOrWhiteSpace(json) ? null : Json.FromJson<T>(json);
}
