/*
 * Turns raw PCM bytes, or base64 text holding them, into a mono clip and speaks it through the
 * same path as other streamed clips. The base64 and test entries both end in PlayStreamingAudio,
 * which checks the bytes, creates the clip, fills it and only then starts playback. Input rejected
 * before that last step is logged and leaves any speech already running untouched.
 */
using PetRoom.Engine;

namespace PetRoom.View;

// Development aids: speak a complete 16-bit PCM buffer through a clip made for it.
public sealed partial class MouthAnimation
{
    /// <summary>Plays mono 16-bit little-endian PCM at <paramref name="sampleRate"/> (forced into 4000..48000; 0 or less means 8000).</summary>
    public void PlayStreamingAudio(byte[]? audioBytes, string? audioText, int sampleRate)
    {
        if (audioBytes is null || audioBytes.Length < 2)
        {
            Log.Error("[MouthAnimation] PlayStreamingAudio PCM data is empty.");
            return;
        }
        if (audioBytes.Length % 2 != 0)
        {
            Log.Error(string.Format("[MouthAnimation] PlayStreamingAudio odd PCM byte length={0}.", audioBytes.Length));
            return;
        }
        var rate = PcmRate.ForcedIntoRange(sampleRate);
        // Two bytes make one sample: 3200 bytes give 1600 samples, which last 0.2 s at a rate of
        // 8000.
        var samples = audioBytes.Length / 2;

        AudioClip clip;
        try
        {
            clip = AudioClip.Create("StreamingClip_" + Guid.NewGuid().ToString("N")[..8], samples, 1, rate, stream: false);
        }
        catch (ArgumentException ex)
        {
            Log.Error(string.Format("[MouthAnimation] PlayStreamingAudio could not create a clip samples={0}, rate={1}: {2}", samples, rate, ex.Message));
            return;
        }
        try
        {
            var data = new float[samples];
            Pcm16.ToFloats(audioBytes, data);
            if (!clip.SetData(data, 0)) throw new InvalidOperationException("the clip refused the samples");
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Log.Error(string.Format("[MouthAnimation] PlayStreamingAudio could not fill the clip samples={0}, rate={1}: {2}", samples, rate, ex.Message));
            // The clip is not yet in _runtimeOwnedClip, so no later release would reach it; it has
            // to be destroyed here.
            Destroy(clip);
            return;
        }

        // Even when the start fails, for example without an audio source, the clip becomes owned
        // below, so the next start through PlayStreamingClip, StopStreamingPlayback or OnDestroy
        // destroys it.
        PlayStreamingClip(clip, audioText);
        // Owned only now: playing releases the clip owned before.
        _runtimeOwnedClip = clip;
    }

    /// <summary>
    /// Decodes the whole text at once; malformed base64 is logged and nothing plays.
    /// </summary>
    public void PlayStreamingAudioFromBase64(string? audioB64, string? audioText, int sampleRate)
    {
        if (string.IsNullOrEmpty(audioB64))
        {
            Log.Error("[MouthAnimation] PlayStreamingAudioFromBase64 base64 is empty.");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(audioB64);
        }
        catch (FormatException ex)
        {
            Log.Error("[MouthAnimation] PlayStreamingAudioFromBase64 invalid base64: " + ex.Message);
            return;
        }
        PlayStreamingAudio(bytes, audioText, sampleRate);
    }

    /// <summary>
    /// Logs the object's active and enabled state first, with a null buffer counted as 0 bytes,
    /// then leaves all checks to PlayStreamingAudio.
    /// </summary>
    public void PlayTestPcm(byte[]? pcmBytes, string? text, int sampleRate)
    {
        Log.Info(string.Format("[MouthAnimation] PlayTestPcm: gameObject={0}, activeInHierarchy={1}, enabled={2}, pcm={3}bytes",
            GameObject.Name, GameObject.ActiveInHierarchy, Enabled, pcmBytes?.Length ?? 0));
        PlayStreamingAudio(pcmBytes, text, sampleRate);
    }
}
