/*
 * Sends chunks through the dispatcher, or straight to the buffer, and checks the stream that
 * results. A chunk passes the identity check first; one that fails it is only logged, since it has
 * no key to mark. A later refusal tombstones the key, and from then on its chunks are dropped
 * silently. Accepted chunks build up text and samples until the stream is playable and offers a
 * clip that reads from its queue. `K` is the key most tests share, and each test has its own
 * world.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// Chunks as the host sends them, through the dispatcher: what is refused, with which reason and log line, and
// what a refused key means for the chunks that follow.
public sealed class AudioChunkIntakeTests : IDisposable
{
    private const string Tag = "[RoomAI][AudioStream] ";
    private static readonly string K = AudioChunkWorld.Key();

    private readonly AudioChunkWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static string Chunk(string? audioB64 = null, int sampleRate = 16000, string extra = "") => AudioChunkWorld.Chunk(audioB64, sampleRate, extra);

    /// <summary>
    /// The expected log line ends with the runtime's own exception text, so that text is taken from
    /// a real failure instead of being written out. The throw at the end is reached only if the
    /// decoding succeeds.
    /// </summary>
    private static string Base64Fault()
    {
        try
        {
            Convert.FromBase64String("@@@@");
        }
        catch (FormatException ex)
        {
            return ex.Message;
        }
        throw new InvalidOperationException("\"@@@@\" decoded");
    }

    /// <summary>
    /// Each row holds a name, the chunks sent beforehand, the refused chunk, then the reason, level
    /// and message expected. "AAAA" decodes to three bytes, which is half a sample too many, and a
    /// single space decodes to none. The last row needs a text-only chunk first, so that a stream
    /// exists when the final chunk arrives without audio.
    /// </summary>
    public static TheoryData<string, string[], string, string, LogLevel, string> RefusedChunks()
    {
        var staleKey = AudioChunkWorld.Key(epoch: 2);
        return new()
        {
            { "stale epoch", [], Chunk(AudioChunkWorld.Pcm(10), extra: "\"epoch\":2"), "stale_epoch", LogLevel.Warning, $"{Tag}ignore stale epoch=2 key={staleKey}" },
            { "unsupported format", [], Chunk(AudioChunkWorld.Pcm(10), extra: "\"format\":\"opus\""), "unsupported_format", LogLevel.Warning, $"{Tag}unsupported format=opus key={K}" },
            { "sample rate too low", [], Chunk(AudioChunkWorld.Pcm(10), 3999), "invalid_sample_rate", LogLevel.Warning, $"{Tag}invalid sampleRate=3999 key={K}" },
            { "sample rate too high", [], Chunk(AudioChunkWorld.Pcm(10), 48001), "invalid_sample_rate", LogLevel.Warning, $"{Tag}invalid sampleRate=48001 key={K}" },
            // Without a sample rate the chunk is 8000 Hz, which is not the stream's 16000.
            { "sample rate mismatch", [Chunk(AudioChunkWorld.Pcm(10))], "{\"roomUserId\":\"u1\",\"visitorUserId\":\"u2\",\"epoch\":3,\"messageId\":\"m1\",\"speakerId\":\"p1\",\"playOrder\":1}",
                "sample_rate_mismatch", LogLevel.Warning, $"{Tag}sampleRate mismatch key={K} existing=16000 incoming=8000" },
            { "invalid base64", [], Chunk("@@@@"), "invalid_base64", LogLevel.Error, $"{Tag}invalid base64 key={K}: {Base64Fault()}" },
            { "odd PCM", [], Chunk("AAAA"), "invalid_pcm_length", LogLevel.Error, $"{Tag}bad PCM bytes key={K} len=3" },
            { "empty PCM", [], Chunk(" "), "invalid_pcm_length", LogLevel.Error, $"{Tag}bad PCM bytes key={K} len=0" },
            { "final with no PCM", [Chunk(extra: "\"audioText\":\"hi\"")], Chunk(extra: "\"final\":true"), "no_pcm", LogLevel.Warning, $"{Tag}final with no PCM key={K}" },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedChunks))]
    public void A_refused_chunk_tombstones_its_key_with_the_reason_and_logs_once(string name, string[] before, string data, string reason, LogLevel level, string message)
    {
        // Sent before the capture starts, so the log lines of setting up the stream are not
        // counted.
        foreach (var chunk in before) _w.Send(chunk);
        using var cap = Log.Capture();

        _w.Send(data);

        // The stale row is the only one whose refused chunk belongs to another key.
        var key = name == "stale epoch" ? AudioChunkWorld.Key(epoch: 2) : K;
        // Only info lines and lines without the tag are left out, so a stray debug line of the
        // stream would fail this too.
        Assert.Equal([(level, message)], cap.Entries.Where(e => e.Level != LogLevel.Info && e.Message.StartsWith(Tag, StringComparison.Ordinal)).Select(e => (e.Level, e.Message)));
        Assert.True(_w.Buffer.IsInvalid(key));
        Assert.Equal(reason, _w.Buffer.GetInvalidReason(key));
        Assert.False(_w.Buffer.IsPlayable(key));

        // Every later chunk of the key is dropped without a word.
        cap.Clear();
        // 20000 samples are above the 12000 that make a 16 kHz stream playable, so a chunk wrongly
        // taken here would have plenty to show.
        _w.Send(name == "stale epoch" ? Chunk(AudioChunkWorld.Pcm(20000), extra: "\"epoch\":2") : Chunk(AudioChunkWorld.Pcm(20000)));
        Assert.Empty(cap.Entries);
        Assert.Equal(reason, _w.Buffer.GetInvalidReason(key));
    }

    [Fact]
    public void PCM_beyond_12_MiB_cancels_the_utterance_instead_of_truncating_it()
    {
        // Built here rather than in the table: 16 MB of base64 has no place in test discovery.
        _w.Send(Chunk(Convert.ToBase64String(new byte[AudioChunkBuffer.MaxPcmBytesPerMessage - 2])));
        using var cap = Log.Capture();

        // Two bytes are left below the limit and this chunk brings four, so it passes the limit by
        // two.
        _w.Send(Chunk(AudioChunkWorld.Pcm(2)));

        Assert.Equal([$"{Tag}append rejected key={K} reason=pcm_too_large bytes=4"], cap.Of(LogLevel.Warning));
        Assert.Equal("pcm_too_large", _w.Buffer.GetInvalidReason(K));
        // The count stays at 6291455: the chunk is refused whole, although one of its two samples
        // would have fitted in the remaining space.
        Assert.Equal((AudioChunkBuffer.MaxPcmBytesPerMessage - 2) / 2, _w.Buffer.GetReceivedSamples(K));
    }

    [Theory]
    [InlineData("\"epoch\":0", "invalid_epoch")]
    [InlineData("\"epoch\":-1", "invalid_epoch")]
    [InlineData("\"playOrder\":0", "invalid_play_order")]
    [InlineData("\"messageId\":\"\"", "missing_message_id")]
    [InlineData("\"speakerId\":\"\"", "missing_speaker_id")]
    public void A_chunk_without_a_sound_identity_is_ignored_without_a_tombstone(string extra, string reason)
    {
        using var cap = Log.Capture();

        _w.Send(Chunk(AudioChunkWorld.Pcm(10), extra: extra));

        Assert.Equal([Tag + "ignore invalid identity reason=" + reason], cap.Of(LogLevel.Warning));
        // No stream was opened under a partial key.
        Assert.Equal(0, _w.Buffer.StreamCount);
        // No key was trusted, so the utterance's next good chunk is taken.
        _w.Send(Chunk(AudioChunkWorld.Pcm(10)));
        Assert.False(_w.Buffer.IsInvalid(K));
        Assert.Equal(10, _w.Buffer.GetReceivedSamples(K));
    }

    [Fact]
    public void Empty_data_is_a_parse_failure_and_unreadable_data_is_a_logged_failure()
    {
        using var cap = Log.Capture();

        // Empty text yields no record, which counts as an identity failure and a warning. The
        // cut-off object and the array fail while being read, which is an error. Hence one warning
        // and two errors below.
        _w.Buffer.OnAudioChunk("");
        _w.Buffer.OnAudioChunk("{\"epoch\":3,");
        _w.Send("[1,2]");

        Assert.Equal([Tag + "ignore invalid identity reason=parse_failed"], cap.Of(LogLevel.Warning));
        var errors = cap.Of(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith(Tag + "failed: ", e, StringComparison.Ordinal));
        Assert.Equal(0, _w.Buffer.StreamCount);
    }

    [Fact]
    public void Without_an_active_session_every_key_is_stale_for_good_even_after_a_session_starts()
    {
        // A separate world, because the shared one already has a session.
        using var w = new AudioChunkWorld(withSession: false);
        using var cap = Log.Capture();

        w.Send(Chunk(AudioChunkWorld.Pcm(10)));
        w.Chat.InitializeSession("u1", "u2", AudioChunkWorld.Epoch);
        // The epoch now matches the session, but the key was tombstoned by the first chunk and the
        // tombstone is looked up first. That is why just one warning is logged.
        w.Send(Chunk(AudioChunkWorld.Pcm(10)));

        Assert.Equal([$"{Tag}ignore stale epoch=3 key={K}"], cap.Of(LogLevel.Warning));
        Assert.Equal("stale_epoch", w.Buffer.GetInvalidReason(K));
        Assert.False(w.Buffer.HasStream(K));
    }

    /// <summary>
    /// A refused rate leaves no stream, and the rate of a missing stream reads as 0.
    /// </summary>
    [Theory]
    [InlineData(3999, false, 0)]
    [InlineData(4000, true, 4000)]
    [InlineData(48000, true, 48000)]
    [InlineData(0, true, 8000)]
    [InlineData(-5, true, 8000)]
    public void Sample_rates_from_4000_to_48000_are_taken_and_none_means_8000(int sampleRate, bool accepted, int streamRate)
    {
        _w.Send(Chunk(AudioChunkWorld.Pcm(10), sampleRate));

        Assert.Equal(!accepted, _w.Buffer.IsInvalid(K));
        Assert.Equal(streamRate, _w.Buffer.GetSampleRate(K));
    }

    [Fact]
    public void Format_pcm_is_taken_in_any_case_and_empty()
    {
        _w.Send(Chunk(AudioChunkWorld.Pcm(10), extra: "\"format\":\"PCM\""));
        // The second play order gives this chunk its own stream, so each spelling is counted
        // apart.
        _w.Send(Chunk(AudioChunkWorld.Pcm(10), extra: "\"format\":\"\",\"playOrder\":2"));

        Assert.Equal(10, _w.Buffer.GetReceivedSamples(K));
        Assert.Equal(10, _w.Buffer.GetReceivedSamples(AudioChunkWorld.Key(playOrder: 2)));
    }

    [Fact]
    public void A_stream_takes_its_identity_from_the_first_chunk_and_logs_its_first_audio_and_its_end()
    {
        using var cap = Log.Capture();

        _w.Send(Chunk(extra: "\"audioText\":\"  hello \""));
        _w.Send(Chunk(AudioChunkWorld.Pcm(100)));
        _w.Send(Chunk(AudioChunkWorld.Pcm(50), extra: "\"final\":true"));

        // The first chunk has text only, so "first_chunk" waits for the 200 bytes of the second.
        // 150 samples at 16 kHz are 9.375 ms, cut to 9. That is far below the playable threshold,
        // so it is the final chunk that makes the stream playable, and its line comes first.
        Assert.Equal(
            [
                $"{Tag}first_chunk key={K} bytes=200 sr=16000",
                $"{Tag}final key={K} samples=150",
                $"{Tag}playable key={K} buffered_ms=9 remaining_ms=9",
            ],
            cap.Of(LogLevel.Debug).Where(m => m.StartsWith(Tag, StringComparison.Ordinal)));
        Assert.Empty(cap.Of(LogLevel.Info)); // the stream's milestones are detail
        Assert.Empty(cap.Of(LogLevel.Warning));
        Assert.True(_w.Buffer.IsFinalReceived(K));
        Assert.Equal("hello", _w.Buffer.GetAudioText(K));
    }

    [Fact]
    public void A_chunk_after_the_final_one_is_dropped_without_a_word()
    {
        _w.Send(Chunk(AudioChunkWorld.Pcm(100), extra: "\"final\":true"));
        using var cap = Log.Capture();

        _w.Send(Chunk(AudioChunkWorld.Pcm(100)));
        _w.Send(Chunk(AudioChunkWorld.Pcm(100), extra: "\"final\":true"));

        Assert.Empty(cap.Entries);
        // Being finished is not being invalid: the extra chunks are ignored, but the audio
        // received can still be played.
        Assert.False(_w.Buffer.IsInvalid(K));
        Assert.Equal(100, _w.Buffer.GetReceivedSamples(K));
    }

    [Fact]
    public void The_audio_text_only_grows_as_chunks_resend_parts_of_it()
    {
        // A longer text replaces the one it extends. A part already contained in it, or a blank
        // text, leaves it as it is.
        _w.Send(Chunk(extra: "\"audioText\":\"你好\""));
        _w.Send(Chunk(extra: "\"audioText\":\"你好，世界\""));
        _w.Send(Chunk(extra: "\"audioText\":\"世界\""));
        _w.Send(Chunk(extra: "\"audioText\":\"   \""));

        Assert.Equal("你好，世界", _w.Buffer.GetAudioText(K));
    }

    /// <summary>
    /// The threshold is rounded up to a whole sample: 22050 x 0.75 = 16537.5 needs 16538.
    /// </summary>
    [Theory]
    [InlineData(16000, 12000)]
    [InlineData(22050, 16538)]
    [InlineData(8000, 6000)]
    public void A_stream_becomes_playable_with_three_quarters_of_a_second_buffered(int sampleRate, int needed)
    {
        _w.Send(Chunk(AudioChunkWorld.Pcm(needed - 1), sampleRate));
        Assert.False(_w.Buffer.IsPlayable(K));
        // The clip is not offered before the stream is playable, so a caller must expect null
        // until then.
        Assert.Null(_w.Buffer.GetStreamingClip(K));

        _w.Send(Chunk(AudioChunkWorld.Pcm(1), sampleRate));

        Assert.True(_w.Buffer.IsPlayable(K));
        Assert.NotNull(_w.Buffer.GetStreamingClip(K));
        Assert.Equal(needed * 1000 / sampleRate, _w.Buffer.GetBufferedMilliseconds(K));
    }

    [Fact]
    public void A_short_finished_utterance_is_playable_at_once_and_an_empty_final_keeps_nothing_alive()
    {
        // 100 samples are about 6 ms, so it is the final flag and not the buffered time that
        // decides here.
        _w.Send(Chunk(AudioChunkWorld.Pcm(100), extra: "\"final\":true"));
        Assert.True(_w.Buffer.IsPlayable(K));

        // Playable never goes back: invalidity is asked separately.
        _w.Buffer.InvalidateKey(K, "");
        Assert.False(_w.Buffer.IsPlayable(K));
        // An empty reason is recorded as "invalid_stream", so an invalidated key still has a
        // reason to show.
        Assert.Equal("invalid_stream", _w.Buffer.GetInvalidReason(K));
    }

    [Fact]
    public void The_streamed_clip_is_mono_at_the_streams_rate_named_and_sized_for_the_largest_utterance_and_reads_the_queue()
    {
        _w.Send(Chunk(AudioChunkWorld.Pcm(12000)));

        var clip = _w.Buffer.GetStreamingClip(K)!;
        Assert.Matches("^RoomAI_[0-9a-f]{8}$", clip.Name);
        Assert.Equal((1, 16000, true), (clip.Channels, clip.Frequency, clip.IsStream));
        // 30 s of frames, the 6291456 samples of the largest utterance (12 MiB at two bytes each)
        // and one more second: 6787456 in all.
        Assert.Equal((30 * 16000) + 6291456 + 16000, clip.Samples);

        var block = new float[1024];
        // Calling the reader by hand takes samples out of the queue as playback would: 1024 are
        // consumed and 10976 of the 12000 remain.
        clip.Reader!(block);
        // Samples become floats by division by 32768; the second sample sent is 7.
        Assert.Equal(7f / 32768f, block[1]);
        Assert.True(_w.Buffer.TryGetSnapshot(K, out var snapshot));
        Assert.Equal((1024L, 12000L - 1024), (snapshot.ConsumedSamples, snapshot.BufferedSamples));
        // The bound is exclusive: frames 0 to 1023 held real samples, so it is 1024.
        Assert.Equal(1024, _w.Buffer.GetLastValidOutputFrameExclusive(K));
    }

    [Fact]
    public void The_clip_length_is_computed_with_overflow_checking()
    {
        // 31 s plus the largest utterance passes an int of frames well above any rate the intake takes.
        var stream = new RoomAiAudioStream("k") { SampleRate = 70_000_000 };

        // At this rate the sum is 2176291456 frames, above the int limit of 2147483647. Without
        // checking it would wrap to a negative length.
        Assert.Throws<OverflowException>(() => AudioChunkBuffer.CreateStreamingClip(stream));
    }

    [Fact]
    public void Queries_of_a_key_without_a_stream_give_the_empty_answers()
    {
        const string none = "u1|u2|3|9|none|p1";

        Assert.False(_w.Buffer.TryGetSnapshot(none, out var snapshot));
        Assert.Equal(default, snapshot);
        // Most answers are 0, false or empty. The last chunk time and the last output frame give
        // -1, which keeps "no stream" apart from a real value of 0.
        Assert.Equal(
            (false, false, false, false, 0, -1f, 0, 0, "", 0L, -1L, 0),
            (_w.Buffer.HasStream(none), _w.Buffer.IsPlayable(none), _w.Buffer.IsDrained(none), _w.Buffer.IsInvalid(none),
                _w.Buffer.GetSampleRate(none), _w.Buffer.GetLastChunkTime(none), _w.Buffer.GetBufferedMilliseconds(none),
                _w.Buffer.GetUnderrunMilliseconds(none), _w.Buffer.GetAudioText(none), _w.Buffer.GetReceivedSamples(none),
                _w.Buffer.GetLastValidOutputFrameExclusive(none), _w.Buffer.GetUnderrunCount(none)));
        Assert.Null(_w.Buffer.GetStreamingClip(none));
        // This reason is also the fallback for an unknown key, although `IsInvalid` is false for
        // it, so a reason alone does not show that a key was cancelled.
        Assert.Equal("invalid_stream", _w.Buffer.GetInvalidReason(none));
    }
}
