/*
 * Drives a playback queue through a test scene and checks what is reported, dropped or kept when
 * an utterance is stopped, interrupted or loses its audio source. Most tests start from one
 * playing and one waiting utterance, trigger one cause, and then compare the whole report list
 * with the queue's state. An utterance that was playing is reported as interrupted with a reason,
 * while waiting ones of the same epoch are dropped without a report. The causes differ in whether
 * they abort the whole epoch or only the utterance named.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// Every way an utterance ends early, and what is reported for it.
public sealed class PlaybackCancellationTests : IDisposable
{
    private readonly PlaybackScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Leaves order 1 playing and order 2 waiting with all its audio. Reports accumulate, so the
    /// lists expected after this call still begin with "started 1".
    /// </summary>
    private void StartFirst(int samples = PlaybackScene.Rate * 2)
    {
        _s.Utterance(1, samples);
        _s.Utterance(2, samples);
        _s.PumpAndStep();
        Assert.Equal(["started 1"], _s.Reports());
    }

    [Fact]
    public void A_newer_epoch_stops_the_playing_utterance_drops_older_waiting_ones_and_queues_the_new_one()
    {
        StartFirst();

        _s.Prepare(1, epoch: 2, messageId: "m2");

        // Order 2 of epoch 1 had not started, so it goes without a report. The play order counts
        // from 1 again for the new epoch.
        Assert.Equal(["started 1", "interrupted 1 epoch_changed"], _s.Reports());
        Assert.Null(_s.Queue.CurrentPlaying);
        var waiting = Assert.Single(_s.Queue.Queue);
        Assert.Equal((2, "m2"), (waiting.epoch, waiting.messageId));
        Assert.Equal((2, 1), (_s.Queue.CurrentEpoch, _s.Queue.ExpectedPlayOrder));
        Assert.False(_s.OwnerMouth.IsSpeaking);
    }

    [Fact]
    public void A_stop_naming_the_message_stops_the_playing_utterance_and_leaves_the_play_order()
    {
        StartFirst();

        // An empty reason is replaced by "stopped". The expected order stays at 1, so order 2 does
        // not start even though six seconds pass.
        _s.Send("room.ai.chat.audio.play.stop", """{"messageId":"m1","reason":""}""");
        _s.StepSeconds(6);

        Assert.Equal(["started 1", "interrupted 1 stopped"], _s.Reports());
        Assert.Equal(1, _s.Queue.ExpectedPlayOrder);
        // Order 2 now waits for an epoch change or an interrupt.
        Assert.Equal(2, Assert.Single(_s.Queue.Queue).playOrder);
        // Unlike a waiting utterance dropped by a stop, the one that was playing does not get its
        // key marked invalid.
        Assert.False(_s.Queue.IsKeyMarkedInvalid(PlaybackScene.Key(1)));
    }

    [Fact]
    public void A_stop_that_misses_the_playing_utterance_drops_matching_waiting_ones_silently()
    {
        StartFirst();

        // The stop names only an order, and the playing utterance has order 1, so playback
        // continues. The dropped key is marked invalid, which is the only trace of it because no
        // report is sent.
        _s.Send("room.ai.chat.audio.play.stop", """{"playOrder":2,"reason":"skip"}""");

        Assert.Equal(["started 1"], _s.Reports());
        Assert.Empty(_s.Queue.Queue);
        Assert.True(_s.Queue.IsKeyMarkedInvalid(PlaybackScene.Key(2)));
        Assert.NotNull(_s.Queue.CurrentPlaying);
    }

    /// <summary>
    /// Without a reason in the message each event falls back to its own word, and a missing epoch
    /// means the current one. The epoch number stays as it was, and order 1 is expected next.
    /// </summary>
    [Theory]
    [InlineData("room.ai.chat.audio.interrupt", "{}", "interrupted")]
    [InlineData("room.ai.chat.audio.interrupt", """{"epoch":1,"reason":"user_barge_in"}""", "user_barge_in")]
    [InlineData("room.ai.chat.audio.clear", "{}", "cleared")]
    public void Interrupt_and_clear_stop_the_current_epoch_with_the_hosts_reason_or_their_own(string eventName, string data, string reason)
    {
        StartFirst();

        _s.Send(eventName, data);

        Assert.Equal(["started 1", "interrupted 1 " + reason], _s.Reports());
        Assert.Empty(_s.Queue.Queue);
        Assert.Equal((1, 1), (_s.Queue.CurrentEpoch, _s.Queue.ExpectedPlayOrder));
        Assert.False(_s.OwnerMouth.IsSpeaking);
    }

    [Fact]
    public void After_an_interrupt_a_cancelled_key_stays_cancelled_while_a_new_key_of_that_epoch_is_taken()
    {
        StartFirst();
        _s.Send("room.ai.chat.audio.interrupt", """{"epoch":1}""");

        // This is the very key the interrupt cancelled, so it is refused. The next prepare uses
        // the same epoch with a new message id, hence a new key, and is queued.
        _s.Prepare(2);
        _s.Prepare(1, messageId: "m3");

        var waiting = Assert.Single(_s.Queue.Queue);
        Assert.Equal("m3", waiting.messageId);
        Assert.True(_s.Queue.IsKeyMarkedInvalid(PlaybackScene.Key(2)));
    }

    [Fact]
    public void An_interrupt_without_epoch_at_epoch_0_drops_everything_and_keeps_epoch_0()
    {
        _s.Prepare(1, epoch: 0);
        _s.Prepare(2, epoch: 0);
        Assert.Equal(2, _s.Queue.Queue.Count);

        // Epoch 0 counts as a real current epoch here and not as a missing value. Nothing had
        // started, so no report is due, and preparing the same key again leaves the queue empty.
        _s.Send("room.ai.chat.audio.interrupt", "{}");

        Assert.Empty(_s.Queue.Queue);
        Assert.Equal((0, 1), (_s.Queue.CurrentEpoch, _s.Queue.ExpectedPlayOrder));
        Assert.Empty(_s.Reports());
        _s.Prepare(1, epoch: 0);
        Assert.Empty(_s.Queue.Queue);
    }

    [Fact]
    public void Pausing_the_app_aborts_the_playing_epoch_and_pausing_idle_does_nothing()
    {
        _s.Room.World.NotifyApplicationPause(true);
        Assert.Empty(_s.Reports());
        StartFirst();

        // A resume notice while playing must not disturb the utterance; only the pause that
        // follows aborts it.
        _s.Room.World.NotifyApplicationPause(false);
        _s.Room.World.NotifyApplicationPause(true);

        Assert.Equal(["started 1", "interrupted 1 app_paused"], _s.Reports());
        Assert.Empty(_s.Queue.Queue);
        Assert.True(_s.Queue.IsKeyMarkedInvalid(PlaybackScene.Key(1)));
    }

    [Fact]
    public void A_source_that_stops_while_data_remains_aborts_the_epoch()
    {
        StartFirst();
        _s.StepSeconds(0.6);

        // Stops the source directly, without telling the queue, which has to notice on the next
        // step. Only about 0.6 of the two seconds have played, so this cannot pass for a normal
        // end.
        _s.Queue.CurrentPlaying!.audioSource!.Stop();
        _s.Room.Step();

        Assert.Equal(["started 1", "interrupted 1 audio_source_stopped"], _s.Reports());
        Assert.Empty(_s.Queue.Queue);
    }

    [Fact]
    public void A_skin_change_that_takes_the_speaking_mouth_away_aborts_the_epoch_instead_of_waiting_for_ever()
    {
        var skins = _s.OwnerPet.GetComponent<PetSkinManager>()!;
        // The skin must be changed and stepped before playback starts, so that the voice plays on
        // the worn skin's own mouth. The NotSame check below confirms this; otherwise the second
        // switch would destroy nothing in use.
        Assert.True(skins.SwitchSkin("tiger"));
        _s.Room.Step();
        StartFirst();
        Assert.NotSame(_s.OwnerMouth, _s.Queue.CurrentPlaying!.audioSource!.GetComponent<MouthAnimation>());

        // The worn skin, its mouth and the audio source playing on it are destroyed.
        Assert.True(skins.SwitchSkin("panda"));
        _s.StepSeconds(0.6);

        Assert.Equal(["started 1", "interrupted 1 audio_source_stopped"], _s.Reports());
        Assert.Null(_s.Queue.CurrentPlaying);
    }

    [Fact]
    public void Room_leave_interrupts_everything_of_the_current_epoch()
    {
        StartFirst();

        // Called without a reason, so the report carries the default "interrupted"; the waiting
        // order 2 is dropped without one.
        _s.Queue.InterruptAll();

        Assert.Equal(["started 1", "interrupted 1 interrupted"], _s.Reports());
        Assert.Empty(_s.Queue.Queue);
    }

    [Fact]
    public void A_speaker_that_cannot_be_found_cancels_the_utterance_with_a_report()
    {
        // Order 1 has to complete first, because order 2 is not looked at for playback until it is
        // the expected one.
        _s.Utterance(1);
        _s.Room.Step();
        _s.PlayOut();
        // A guest pet without a mouth: no falling back to the owner's.
        _ = new GameObject("BareGuest") { Tag = RoomTags.GuestPlayer };
        _s.Prepare(2, speakerId: "u9", role: "guest");
        _s.Chunk(2, 1000, final: true, speakerId: "u9");
        _s.Room.Step();

        Assert.Equal(["started 1", "completed 1", "interrupted 2 speaker_missing"], _s.Reports());
        // Completing order 1 had moved the expected order to 2. Cancelling for a missing speaker
        // sets it back to 1, as an interrupt does, whereas a plain stop leaves it alone.
        Assert.Equal(1, _s.Queue.ExpectedPlayOrder);
    }
}
