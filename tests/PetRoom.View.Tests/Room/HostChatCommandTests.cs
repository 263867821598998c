/*
 * Calls the manager's chat methods directly and checks the playback queue's reports, whether a
 * pet's mouth still speaks, and what is sent back to the host. A prepare and a chunk with the same
 * play order, epoch and speaker start an utterance once the scene is pumped and stepped; several
 * tests begin there and then stop or outdate it. The play order in the JSON is the number seen in
 * the reports, as in "started 1". The manager, dispatcher, session and chunk buffer are reached
 * through static instances, so each test builds its own scene and disposes it.
 */
using PetRoom.Engine;
using PetRoom.View.Tests.Chat;

namespace PetRoom.View.Tests.Room;

// The chat commands the host calls on the manager by method name, in the packaged room with a playing queue.
public sealed class HostChatCommandTests : IDisposable
{
    private readonly PlaybackScene _s = new();

    public void Dispose() => _s.Dispose();

    private static JNIToAndroidManager Manager => JNIToAndroidManager.Instance ?? throw new InvalidOperationException("no JNIToAndroidManager");

    // The mouth the queue plays the owner pet's utterances on.
    private MouthAnimation OwnerMouth => _s.OwnerPet.GetComponentInChildren<MouthAnimation>()!;

    /// <summary>
    /// The default epoch of 1 is the one a fresh session accepts. After one user speech start only
    /// a prepare with epoch 2 gets through, so tests that cross that point must pass it themselves.
    /// </summary>
    private static string Prepare(int playOrder, int epoch = 1, string speakerId = "u1")
        => $$"""{"roomUserId":"u1","visitorUserId":"u2","epoch":{{epoch}},"messageId":"m1","speakerId":"{{speakerId}}","playOrder":{{playOrder}}}""";

    /// <summary>
    /// Builds one chunk that carries the whole utterance, marked final. A sample takes two bytes,
    /// so a length of Rate * 2 samples is two seconds of audio and Rate * 4 bytes.
    /// </summary>
    private static string Chunk(int playOrder, int samples, int epoch = 1, string speakerId = "u1")
    {
        var pcm = new byte[samples * 2];
        for (var i = 0; i < samples; i++) BitConverter.TryWriteBytes(pcm.AsSpan(i * 2), (short)8000);
        return $$"""{"roomUserId":"u1","visitorUserId":"u2","epoch":{{epoch}},"messageId":"m1","speakerId":"{{speakerId}}","playOrder":{{playOrder}},"audioB64":"{{Convert.ToBase64String(pcm)}}","sampleRate":{{PlaybackScene.Rate}},"final":true}""";
    }

    // Two seconds of audio, so it is still playing when the test acts.
    private void StartOwnerUtterance(string speakerId = "u1")
    {
        Manager.OnAudioPlayPrepare(Prepare(1, speakerId: speakerId));
        Manager.OnAudioChunk(Chunk(1, PlaybackScene.Rate * 2, speakerId: speakerId));
        // The two calls above only hand the data over; the queue starts the utterance during this
        // step. The assertion that follows makes a failed start show up here and not as a
        // misleading stop result later.
        _s.PumpAndStep();
        Assert.Equal(["started 1"], _s.Reports());
    }

    /// <summary>
    /// Half a second of audio is enough to see the mouth speaking after one step and still short to
    /// play out. The mouth is checked first, because after the end only the reports show that it
    /// ran.
    /// </summary>
    [Fact]
    public void Direct_prepare_and_chunk_calls_play_an_utterance_to_its_end_as_the_routed_events_do()
    {
        Manager.OnAudioPlayPrepare(Prepare(1));
        Manager.OnAudioChunk(Chunk(1, PlaybackScene.Rate / 2));
        _s.PumpAndStep();
        Assert.True(OwnerMouth.IsSpeaking);

        _s.PlayOut();

        Assert.Equal(["started 1", "completed 1"], _s.Reports());
    }

    [Theory]
    [InlineData(nameof(JNIToAndroidManager.OnAudioChunk), "room.ai.chat.audio.chunk")]
    [InlineData(nameof(JNIToAndroidManager.OnAudioPlayPrepare), "room.ai.chat.audio.play.prepare")]
    [InlineData(nameof(JNIToAndroidManager.OnAudioInterrupt), "room.ai.chat.audio.interrupt")]
    [InlineData(nameof(JNIToAndroidManager.OnAudioClear), "room.ai.chat.audio.clear")]
    [InlineData(nameof(JNIToAndroidManager.OnAiText), "room.ai.chat.ai.text")]
    [InlineData(nameof(JNIToAndroidManager.OnAudioPlayStop), "room.ai.chat.audio.play.stop")]
    [InlineData(nameof(JNIToAndroidManager.OnUserSpeechStart), "room.ai.chat.input.start")]
    public void Each_direct_call_reaches_the_handlers_of_its_event_with_the_data_text_unchanged(string method, string eventName)
    {
        // The handler is added beside those the scene already has. Comparing the whole list proves
        // both one single delivery and identical text; the uneven spacing and escaped quotes in
        // the data would not survive being parsed and written again.
        var got = new List<string>();
        ProtocolDispatcher.Instance!.RegisterHandler(eventName, got.Add);
        const string data = """{ "roomUserId" : "u1", "note":"a \"quoted\" text" }""";

        typeof(JNIToAndroidManager).GetMethod(method, [typeof(string)])!.Invoke(Manager, [data]);

        Assert.Equal([data], got);
    }

    [Fact]
    public void Without_a_dispatcher_a_direct_call_is_dropped_with_a_warning()
    {
        // The dispatcher is destroyed immediately, so the very next call already finds none,
        // without a frame in between.
        EngineObject.DestroyImmediate(ProtocolDispatcher.Instance!.GameObject);
        using var cap = Log.Capture();

        Manager.OnAudioClear("{}");

        Assert.Contains("[JNI] room.ai.chat.audio.clear dropped: ProtocolDispatcher is not ready", cap.Of(LogLevel.Warning));
    }

    [Theory]
    // The stop's speaker is the queue's own: the queue stops the utterance and reports it at once.
    [InlineData("u1", "interrupted 1 stopped")]
    // Only contains the device user: the owner pet falls silent here, and the queue, which matches speakers
    // exactly, finds it stopped once the grace period has passed.
    [InlineData("pet_u1", "interrupted 1 audio_source_stopped")]
    public void A_stop_naming_the_device_user_silences_the_owner_pet_at_once(string speakerId, string report)
    {
        StartOwnerUtterance();

        Manager.OnAudioPlayStop($$"""{"speakerId":"{{speakerId}}"}""");

        // Checked before any step, so the silence must come from the call itself and not from a
        // later frame.
        Assert.False(OwnerMouth.IsSpeaking);
        Assert.False(OwnerMouth.AudioSource!.IsPlaying);
        // One second outlasts the grace period, which the second case needs for its report. In the
        // first case the report is already made, and the wait shows that no second one follows.
        _s.StepSeconds(1);
        Assert.Equal(["started 1", report], _s.Reports());
    }

    [Fact]
    public void A_stop_naming_another_speaker_silences_the_first_guest_pet_and_leaves_the_owner_pet_speaking()
    {
        var guest = _s.AddGuest("Guest");
        // "u2" is the visitor, who is not the device user: the guest pet speaks it.
        Manager.OnAudioPlayPrepare(Prepare(1, speakerId: "u2"));
        Manager.OnAudioChunk(Chunk(1, PlaybackScene.Rate * 2, speakerId: "u2"));
        _s.PumpAndStep();
        Assert.True(guest.IsSpeaking);
        // Plays two seconds straight on the owner's mouth, past the queue. Both pets then speak at
        // once, and the owner's audio adds nothing to the reports checked below.
        OwnerMouth.PlayStreamingAudio(new byte[PlaybackScene.Rate * 4], null, PlaybackScene.Rate);
        Assert.True(OwnerMouth.IsSpeaking);

        // The given reason becomes the last word of the report. Without one, the queue reports
        // "stopped" instead.
        Manager.OnAudioPlayStop("""{"speakerId":"u2","reason":"host_stop"}""");

        Assert.False(guest.IsSpeaking);
        Assert.True(OwnerMouth.IsSpeaking);
        Assert.Equal(["started 1", "interrupted 1 host_stop"], _s.Reports());
    }

    [Fact]
    public void A_stop_without_speaker_silences_nothing_itself_but_still_reaches_the_queue()
    {
        StartOwnerUtterance();

        // The running utterance has messageId "m1", so this stop matches nothing in the queue and
        // the mouth keeps speaking. The next stop names "m1" and ends it with its own reason.
        Manager.OnAudioPlayStop("""{"messageId":"other"}""");
        Assert.True(OwnerMouth.IsSpeaking);

        Manager.OnAudioPlayStop("""{"messageId":"m1","reason":"skip"}""");
        Assert.Equal(["started 1", "interrupted 1 skip"], _s.Reports());
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("not json")]
    public void A_stop_whose_data_names_no_speaker_is_still_forwarded(string data)
    {
        var got = new List<string>();
        ProtocolDispatcher.Instance!.RegisterHandler("room.ai.chat.audio.play.stop", got.Add);
        using var cap = Log.Capture();

        // Neither an object without a speaker nor text that cannot be parsed may keep the event
        // from its handler. Only the manager's own silencing, with its log line, is left out.
        Manager.OnAudioPlayStop(data);

        Assert.Single(got);
        Assert.DoesNotContain(cap.Messages, m => m.StartsWith("[JNI] OnAudioPlayStop stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void User_speech_start_without_room_raises_the_epoch_silences_the_pet_and_sends_no_input_start()
    {
        StartOwnerUtterance();
        var chat = ChatSessionManager.Instance!;
        // Read before the call, so the check below is a rise by exactly one whatever the session
        // started with.
        var epoch = chat.GetActiveSession()!.epoch;
        using var cap = Log.Capture();

        Manager.OnUserSpeechStart("""{"roomUserId":""}""");

        Assert.Equal(epoch + 1, chat.GetActiveSession()!.epoch);
        Assert.Empty(_s.Sent("room.ai.chat.input.start"));
        Assert.False(OwnerMouth.IsSpeaking);
        // Nobody handles the forwarded event.
        Assert.Contains("[Dispatcher] 未注册处理器: room.ai.chat.input.start", cap.Of(LogLevel.Warning));
        // The manager silenced the mouth without telling the queue, so the queue finds the stopped
        // source by itself after the grace period. That is why the reason is
        // "audio_source_stopped".
        _s.StepSeconds(1);
        Assert.Equal(["started 1", "interrupted 1 audio_source_stopped"], _s.Reports());
    }

    [Fact]
    public void After_user_speech_start_a_prepare_or_chunk_of_the_old_epoch_is_refused_as_stale()
    {
        StartOwnerUtterance();

        // With a room named, the epoch rises from 1 to 2 and the host is sent the input start. The
        // prepare and chunk below still carry the default epoch 1 and are therefore stale.
        Manager.OnUserSpeechStart("""{"roomUserId":"u1"}""");
        Manager.OnAudioPlayPrepare(Prepare(2));
        Manager.OnAudioChunk(Chunk(2, 1000));

        Assert.Equal(["""{"roomUserId":"u1"}"""], _s.Sent("room.ai.chat.input.start"));
        Assert.Empty(_s.Queue.Queue);
        // The refusal is remembered under the key of play order 2, so its cause can be asked for
        // although nothing was queued.
        Assert.Equal("stale_epoch", AudioChunkBuffer.Instance!.GetInvalidReason(PlaybackScene.Key(2)));
        // The new epoch is taken.
        Manager.OnAudioPlayPrepare(Prepare(1, epoch: 2));
        // Play order 1 was already used in epoch 1, yet it is accepted again here because the
        // epoch is new.
        Assert.Equal(2, Assert.Single(_s.Queue.Queue).epoch);
    }
}
