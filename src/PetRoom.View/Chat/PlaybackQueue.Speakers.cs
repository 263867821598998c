using PetRoom.Engine;

namespace PetRoom.View;

// Which pet speaks an utterance, and starting the utterance on that pet's mouth.
public sealed partial class PlaybackQueue
{
    /// <summary>The mouth of the pet that speaks: the owner pet or the first guest pet, else any mouth in the scene.</summary>
    public MouthAnimation? FindMouthForSpeaker(string? speakerId, string? speakerRole, string? roomUserId, string? visitorUserId)
    {
        if (string.IsNullOrEmpty(speakerId) && string.IsNullOrEmpty(speakerRole)) return null;
        var target = IsMyPetSpeaker(speakerId, speakerRole, roomUserId, visitorUserId)
            ? MyPlayerManager.Instance?.MyPlayer
            : RoomEntry.FindAllGuestPlayers(World).FirstOrDefault();
        if (target is null)
        {
            var any = World.FindObjectOfType<MouthAnimation>();
            if (any is not null) Log.Warning("[RoomAI][Playback] fallback mouth speakerId=" + speakerId + ", role=" + speakerRole);
            return any;
        }
        var mouth = target.GetComponentInChildren<MouthAnimation>();
        if (mouth is null)
            Log.Warning("[RoomAI][Playback] target has no MouthAnimation target=" + target.Name + ", speakerId=" + speakerId + ", role=" + speakerRole);
        return mouth;
    }

    /// <summary>Whether the owner pet (this device's pet) speaks, by the speaker's id and role.</summary>
    public bool IsMyPetSpeaker(string? speakerId, string? speakerRole, string? roomUserId, string? visitorUserId)
        => SpeakerRoles.IsOwnPetSpeaker(speakerId, speakerRole, roomUserId, visitorUserId, currentUserId);

    /// <summary>Both non-empty and <paramref name="value"/> equals or contains <paramref name="userId"/>.</summary>
    public static bool IdMatches(string? value, string? userId) => SpeakerRoles.IdMatches(value, userId);

    /// <summary>Starts a waiting utterance (already taken off the queue) on its speaker and reports the start.</summary>
    public void StartPlayOnSpeaker(QueueItem? item)
    {
        if (item is null || item.started || IsKeyInvalid(item.key, item.epoch)) return;
        var mouth = FindMouthForSpeaker(item.speakerId, item.speakerRole, item.roomUserId, item.visitorUserId);
        if (mouth is null)
        {
            AbortPendingItem(item, "speaker_missing");
            return;
        }
        var intake = AudioChunkBuffer.Instance;
        if (intake is null || !intake.IsPlayable(item.key))
        {
            // Retried on a later frame.
            queue.Insert(0, item);
            return;
        }
        var clip = intake.GetStreamingClip(item.key);
        if (clip is null)
        {
            AbortPendingItem(item, "streaming_clip_missing");
            return;
        }
        StopOtherMouthAnimations(mouth);
        item.started = true;
        item.audioSource = mouth.AudioSource;
        item.audioClip = clip;
        item.playStartTime = Time.RealtimeSinceStartup;
        var selected = SelectPlaybackText(item);
        item.selectedText = selected.text;
        currentPlaying = item;
        var speechKey = BuildSpeechKey(item);
        if (!aiTextBubbleSpeechKeys.Contains(speechKey) && !playbackBubbleSpeechKeys.Contains(speechKey) && !string.IsNullOrWhiteSpace(selected.text))
        {
            mouth.ShowSpeechBubbleMessage(item.messageId, selected.text);
            playbackBubbleSpeechKeys.Add(speechKey);
        }
        mouth.PlayStreamingClip(clip, selected.text);
        var source = mouth.AudioSource;
        item.audioSource = source;
        if (source is null || source.Clip != clip)
        {
            AbortCurrentEpoch("audio_source_start_failed");
            return;
        }
        Log.Info("[RoomAI][Playback] started key=" + item.key + " " + $"order={item.playOrder} buffered_ms={intake.GetBufferedMilliseconds(item.key)} " + "text_source=" + selected.source);
        SendStarted(item);
        if (!string.IsNullOrEmpty(item.action))
            TriggerActionOnSpeaker(item.speakerId, item.speakerRole, item.action, item.roomUserId, item.visitorUserId);
    }

    /// <summary>Stops streaming playback on the owner pet's and every guest pet's mouth except <paramref name="keepMouth"/>.</summary>
    public void StopOtherMouthAnimations(MouthAnimation? keepMouth)
    {
        foreach (var mouth in PetMouths())
            if (mouth != keepMouth) mouth.StopStreamingPlayback();
    }

    /// <summary>Stops streaming playback on the owner pet's and every guest pet's mouth.</summary>
    public void StopAllMouthAnimations() => StopOtherMouthAnimations(null);

    private List<MouthAnimation> PetMouths()
    {
        var mouths = new List<MouthAnimation>();
        if (MyPlayerManager.Instance?.MyPlayer?.GetComponentInChildren<MouthAnimation>() is { } own) mouths.Add(own);
        foreach (var guest in RoomEntry.FindAllGuestPlayers(World))
            if (guest.GetComponentInChildren<MouthAnimation>() is { } mouth && !mouths.Contains(mouth)) mouths.Add(mouth);
        return mouths;
    }
}
