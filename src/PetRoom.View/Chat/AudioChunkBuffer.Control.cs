/*
 * Handles the host's two cancel events, which differ only in the reason recorded when the host
 * gives none. Both parse the data, settle on an epoch and pass it to InvalidateThroughEpoch, which
 * cancels the matching streams.
 */
using System.Globalization;
using PetRoom.Engine;

namespace PetRoom.View;

// "room.ai.chat.audio.interrupt" and "room.ai.chat.audio.clear": cancel streams up to an epoch (or all of them).
public sealed partial class AudioChunkBuffer
{
    public void OnAudioInterrupt(string dataJson) => HandleAudioControl(dataJson, "interrupted");

    public void OnAudioClear(string dataJson) => HandleAudioControl(dataJson, "cleared");

    private void HandleAudioControl(string dataJson, string defaultReason)
    {
        // Only the epoch and reason are used, so cancelling works by epoch and not by message or
        // speaker.
        AudioInterruptData data;
        try
        {
            data = Json.FromJson<AudioInterruptData>(dataJson);
        }
        catch (JsonMappingException ex)
        {
            Log.Error(LogTag + defaultReason + " failed: " + ex.Message);
            return;
        }
        // No epoch named: the session's current one, else everything.
        var sessionEpoch = ChatSessionManager.Instance?.CurrentEpoch ?? 0;
        var epoch = InterruptEpoch.Through(data.epoch, sessionEpoch);
        // Stored as the tombstone reason, unless the key already has one.
        var reason = string.IsNullOrEmpty(data.reason) ? defaultReason : data.reason;
        Log.Info(epoch == InterruptEpoch.All
            ? LogTag + defaultReason + " all"
            : string.Format(CultureInfo.InvariantCulture, LogTag + "{0} epoch={1}", defaultReason, epoch));
        InvalidateThroughEpoch(epoch, reason);
    }
}
