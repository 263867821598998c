/*
 * Turns each speech chunk into queued samples and decides when its utterance can start. Both entry
 * points lead to HandleChunk, which reads the record, checks identity, epoch, format and rate in
 * that order, and finds or creates the utterance's entry in the shared streams table. AppendAudio
 * then decodes and queues the sound, and EvaluatePlayable makes the clip once enough is there. A
 * chunk that fails the epoch, format, rate or audio checks leaves a tombstone under its key, so
 * later chunks of that utterance stop at the IsInvalid test.
 */
using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Text;
using PetRoom.Engine;

namespace PetRoom.View;

// "room.ai.chat.audio.chunk": validation, decoding into the utterance's PCM queue, and the playable decision.
public sealed partial class AudioChunkBuffer
{
    private const string LogTag = "[RoomAI][AudioStream] ";

    /// <summary>
    /// Registered beside OnAudioChunkData for the same event; it only wraps the string, so both
    /// forms run the same checks.
    /// </summary>
    public void OnAudioChunk(string dataJson) => OnAudioChunkData(dataJson.AsMemory());

    /// <summary>The chunk handler on the data where it lies in the envelope: a chunk's base64 never becomes a string.</summary>
    internal void OnAudioChunkData(ReadOnlyMemory<char> dataJson)
    {
        // Declared outside the try and passed by ref, so the finally block disposes whatever the
        // reader stored, even when reading throws halfway. The base64 span is taken from this
        // payload and must not be used after the disposal.
        var payload = default(ChunkPayload);
        try
        {
            HandleChunk(dataJson.Span, ref payload);
        }
        catch (JsonMappingException ex)
        {
            Log.Error(LogTag + "failed: " + ex.Message);
        }
        finally
        {
            payload.Dispose();
        }
    }

    private void HandleChunk(ReadOnlySpan<char> dataJson, ref ChunkPayload payload)
    {
        var data = ReadChunkData(dataJson, ref payload);
        if (AudioChunkChecks.IdentityError(data) is { } identityError)
        {
            // No trustworthy key, so no tombstone: a later valid chunk of the same utterance is still taken.
            Log.Warning(LogTag + "ignore invalid identity reason=" + identityError);
            return;
        }
        var chunk = data!;
        // The key ties chunks to one utterance: user "u1", visitor "v1", epoch 3, play order 0,
        // message "m1" and speaker "s1" give "u1|v1|3|0|m1|s1". A change in any of these parts
        // starts a separate stream.
        var key = BuildMessageKey(chunk.roomUserId, chunk.visitorUserId, chunk.epoch, chunk.playOrder, chunk.messageId, chunk.speakerId);
        // Silent on purpose: the refusal was logged when the key was cancelled, or the epoch lies
        // below the accepted floor, and an utterance may have many chunks still on their way.
        if (IsInvalid(key, chunk.epoch)) return;

        // Without a session manager there is no current epoch to compare with, so the chunk passes
        // on to the next checks.
        if (ChatSessionManager.Instance is { } chat && !chat.ValidateEpoch(chunk.epoch))
        {
            AddTombstone(key, "stale_epoch");
            Log.Warning(string.Format(CultureInfo.InvariantCulture, LogTag + "ignore stale epoch={0} key={1}", chunk.epoch, key));
            return;
        }
        if (!AudioChunkChecks.IsSupportedFormat(chunk.format))
        {
            AddTombstone(key, "unsupported_format");
            Log.Warning(LogTag + "unsupported format=" + chunk.format + " key=" + key);
            return;
        }
        var sampleRate = AudioChunkChecks.SampleRateOf(chunk.sampleRate);
        if (!AudioChunkChecks.IsSampleRateAccepted(sampleRate))
        {
            AddTombstone(key, "invalid_sample_rate");
            Log.Warning(string.Format(CultureInfo.InvariantCulture, LogTag + "invalid sampleRate={0} key={1}", chunk.sampleRate, key));
            return;
        }

        var now = Time.RealtimeSinceStartup;
        if (streams.TryGetValue(key, out var stream))
        {
            // The clip is created with the stream's one rate, so samples of another rate cannot
            // join the queue. The whole utterance is cancelled, not just this chunk.
            if (stream.SampleRate != sampleRate)
            {
                MarkInvalid(key, "sample_rate_mismatch");
                Log.Warning(LogTag + "sampleRate mismatch key=" + key + " "
                    + string.Format(CultureInfo.InvariantCulture, "existing={0} incoming={1}", stream.SampleRate, sampleRate));
                return;
            }
        }
        else
        {
            stream = NewStream(key, chunk, sampleRate, now);
            // Stored before any audio is decoded, so that MarkInvalid can find the stream if this
            // first chunk turns out bad, and the sweep can then release it.
            streams[key] = stream;
        }

        // Taken before the append: ReceivedSamples of 0 here is what marks the first audio. Chunks
        // arriving after the final one are dropped without cancelling the stream, which may still
        // be playing.
        var snapshot = stream.Pcm.Snapshot();
        if (snapshot.Invalid || snapshot.FinalReceived) return;
        stream.AudioText = SelectStableAudioText(stream.AudioText, chunk.audioText);

        var hasAudio = payload.HasBase64;
        if (hasAudio && !AppendAudio(key, stream, payload.Base64, firstAudio: snapshot.ReceivedSamples == 0, now)) return;

        // Runs after the append because a final chunk may carry audio itself; that audio has to be
        // queued before the queue is closed.
        if (chunk.final)
        {
            if (!stream.Pcm.MarkFinal()) return;
            stream.LastChunkAtRealtime = now;
            // Above zero even on a clock that has just started: zero means "not final".
            stream.FinalAtRealtime = Math.Max(now, float.Epsilon);
            // A fresh snapshot, as the earlier one does not count the samples this chunk just
            // added.
            var received = stream.Pcm.Snapshot().ReceivedSamples;
            if (received == 0)
            {
                MarkInvalid(key, "no_pcm");
                Log.Warning(LogTag + "final with no PCM key=" + key);
                return;
            }
            Log.Debug(LogTag + "final key=" + key + " " + string.Format(CultureInfo.InvariantCulture, "samples={0}", received));
        }
        else if (!hasAudio)
        {
            // A text-only chunk keeps the stream alive.
            stream.LastChunkAtRealtime = now;
        }
        // Reached by final chunks without audio too, which lets an utterance shorter than the
        // prebuffer become playable.
        EvaluatePlayable(stream);
    }

    /// <summary>
    /// Null texts become empty, as they do in the key, and ClearBuffer compares MessageId on that
    /// footing. The rate is the checked one, not the chunk's raw field.
    /// </summary>
    private static RoomAiAudioStream NewStream(string key, AudioChunkData chunk, int sampleRate, float now) => new(key)
    {
        RoomUserId = chunk.roomUserId ?? string.Empty,
        VisitorUserId = chunk.visitorUserId ?? string.Empty,
        Epoch = chunk.epoch,
        PlayOrder = chunk.playOrder,
        MessageId = chunk.messageId ?? string.Empty,
        SpeakerId = chunk.speakerId ?? string.Empty,
        SpeakerRole = chunk.speakerRole ?? string.Empty,
        AudioText = chunk.audioText ?? string.Empty,
        SampleRate = sampleRate,
        CreatedAtRealtime = now,
        LastChunkAtRealtime = now,
    };

    /// <summary>Decodes the base64 into a pooled buffer and queues it; false (key cancelled, logged) on any fault.</summary>
    private bool AppendAudio(string key, RoomAiAudioStream stream, ReadOnlySpan<byte> base64, bool firstAudio, float now)
    {
        // Rent may return a longer array than asked for, so the length checks and counts below use
        // pcm, never the rented array.
        var decoded = ArrayPool<byte>.Shared.Rent(ChunkAudio.DecodedCapacity(base64.Length));
        try
        {
            if (!ChunkAudio.TryDecode(base64, decoded, out var pcm, out var error))
            {
                MarkInvalid(key, "invalid_base64");
                Log.Error(LogTag + "invalid base64 key=" + key + ": " + error);
                return false;
            }
            if (!ChunkAudio.HasValidPcmLength(pcm.Length))
            {
                MarkInvalid(key, "invalid_pcm_length");
                Log.Error(string.Format(CultureInfo.InvariantCulture, LogTag + "bad PCM bytes key={0} len={1}", key, pcm.Length));
                return false;
            }
            // Two bytes make one sample, so 4800 bytes count as 2400 samples; the length check
            // above has to come first.
            var held = AudioRetention.BytesOf(pcm.Length / 2);
            // May remove other finished streams from the table, but never this one, which
            // MakeRoomFor skips.
            if (!MakeRoomFor(stream, held))
            {
                MarkInvalid(key, "pcm_too_large");
                ReportOverCap(key, pcm.Length);
                return false;
            }
            // This limit is for one utterance alone, while MakeRoomFor guards the total over all
            // streams.
            var result = stream.Pcm.AppendPcm16(pcm, MaxPcmBytesPerMessage);
            if (result != RoomAiPcmAppendResult.Appended)
            {
                var reason = ChunkAudio.RejectionReason(result);
                MarkInvalid(key, reason);
                Log.Warning(string.Format(CultureInfo.InvariantCulture, LogTag + "append rejected key={0} reason={1} bytes={2}", key, reason, pcm.Length));
                return false;
            }
            // Raised only after a successful append, so refused chunks do not use up the cap
            // before the next sweep recounts.
            _bufferedBytes += held;
            stream.LastChunkAtRealtime = now;
            if (firstAudio)
                Log.Debug(LogTag + "first_chunk key=" + key + " " + string.Format(CultureInfo.InvariantCulture, "bytes={0} sr={1}", pcm.Length, stream.SampleRate));
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(decoded);
        }
    }

    /// <summary>Makes the clip and sets <see cref="RoomAiAudioStream.Playable"/> once the prebuffer is there (or all of a short utterance).</summary>
    private void EvaluatePlayable(RoomAiAudioStream stream)
    {
        // Playable is set once and not taken back here, so later chunks return at once. At 8000 Hz
        // the 750 ms prebuffer is 6000 samples.
        if (stream.Playable || !stream.Pcm.IsPlayable(stream.SampleRate, PrebufferMilliseconds)) return;
        if (stream.StreamingClip is null)
        {
            try
            {
                stream.StreamingClip = CreateStreamingClip(stream);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                MarkInvalid(stream.Key, "clip_create_failed");
                Log.Error(LogTag + "create streaming clip failed "
                    + string.Format(CultureInfo.InvariantCulture, "key={0} sr={1}", stream.Key, stream.SampleRate) + ": " + ex.Message);
                return;
            }
        }
        // Set only after the clip exists, so the playback side does not find a playable key
        // without one.
        stream.Playable = true;
        var snapshot = stream.Pcm.Snapshot();
        Log.Debug(LogTag + "playable key=" + stream.Key + " "
            + string.Format(CultureInfo.InvariantCulture, "buffered_ms={0} ", PcmTime.ToMilliseconds(snapshot.ReceivedSamples, stream.SampleRate))
            + string.Format(CultureInfo.InvariantCulture, "remaining_ms={0}", PcmTime.ToMilliseconds(snapshot.BufferedSamples, stream.SampleRate)));
    }

    /// <summary>
    /// A mono streamed clip reading from the stream's queue, long enough for the largest utterance plus 31 s, so its
    /// playhead cannot reach the end before the underrun limit cancels the stream.
    /// </summary>
    internal static AudioClip CreateStreamingClip(RoomAiAudioStream stream)
    {
        var rate = stream.SampleRate;
        var length = PcmTime.StreamingClipFrames(rate);
        var name = "RoomAI_" + Guid.NewGuid().ToString("N")[..8];
        var pcm = stream.Pcm;
        // One channel, so the length in frames equals the length in samples. The callback holds
        // the queue rather than the stream record, and draws samples from it as the clip is read.
        return AudioClip.Create(name, length, 1, rate, true, data => pcm.Read(data));
    }

    /// <summary>The chunk record, or null for empty text; its base64 stays in <paramref name="payload"/>. Malformed text throws.</summary>
    private static AudioChunkData? ReadChunkData(ReadOnlySpan<char> dataJson, ref ChunkPayload payload) => AudioChunkReader.Read(dataJson, ref payload);

    /// <summary>The record as the intake reads it, its base64 as text: for checks against the general mapping.</summary>
    internal static AudioChunkData? ReadChunk(string? dataJson) => AudioChunkReader.ReadWithText(dataJson);
}
