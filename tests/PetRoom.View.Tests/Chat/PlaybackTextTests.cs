/*
 * Checks which text reaches the speaker's bubble and which body action the pet plays. AI text
 * arrives in pieces that are collected under the utterance's key, and it can come before the
 * prepare. When playback starts, one text is chosen: the AI text if there is any, then the
 * prepare's content, then the chunk's audio text. The tests compare the bubble's target text with
 * the text the queue keeps, and read the animator's IsMove value for the action.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Chat;

// AI text in the speaker's bubble, the text chosen at playback start, and the body action.
public sealed class PlaybackTextTests : IDisposable
{
    private readonly PlaybackScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// With the defaults, the identity fields match those of PlaybackScene.Key(1), so text sent
    /// here belongs to the utterance that Prepare(1) announces.
    /// </summary>
    private void AIText(string content, int playOrder = 1, string speakerId = "u1", string role = "", int epoch = 1)
        => _s.Send("room.ai.chat.ai.text", Json.ToJson(new PlaybackQueue.AITextData
        {
            roomUserId = "u1",
            visitorUserId = "u2",
            epoch = epoch,
            messageId = "m1",
            speakerId = speakerId,
            speakerRole = role,
            playOrder = playOrder,
            content = content,
        }));

    [Fact]
    public void Deltas_grow_the_bubble_text_and_a_resent_whole_text_changes_nothing()
    {
        using var cap = Log.Capture();
        var shown = new List<string>();
        // The first three pieces are appended. The fourth repeats the whole text and adds nothing,
        // and the fifth is an earlier, shorter whole text that must not shorten the bubble.
        foreach (var piece in new[] { "Hello", " there", " friend", "Hello there friend", "Hello there" })
        {
            AIText(piece);
            shown.Add(_s.Bubble.TargetText);
        }

        Assert.Equal(["Hello", "Hello there", "Hello there friend", "Hello there friend", "Hello there friend"], shown);
        Assert.Equal(["[RoomAI][Bubble] first_delta key=" + PlaybackScene.Key(1) + " target_len=5"], cap.Messages.Where(m => m.Contains("first_delta", StringComparison.Ordinal)));
        Assert.Equal("Hello there friend", _s.Queue.GetAIText(PlaybackScene.Key(1), "m1"));
    }

    /// <summary>
    /// Both rows end with "Hi", which is also how the text begins. In the first row only deltas
    /// came before, so it is appended. In the second, "Hi, you" had already replaced "Hi" as a
    /// whole text, so the last "Hi" counts as late and is dropped.
    /// </summary>
    [Theory]
    [InlineData("Hi|, |Hi", "Hi, Hi")]
    [InlineData("Hi|Hi, you|Hi", "Hi, you")]
    public void A_delta_equal_to_a_start_of_the_text_is_shown_and_a_late_whole_text_is_not(string pieces, string shown)
    {
        foreach (var piece in pieces.Split('|')) AIText(piece);

        Assert.Equal(shown, _s.Bubble.TargetText);
        Assert.Equal(shown, _s.Queue.GetAIText(PlaybackScene.Key(1), "m1"));
    }

    [Fact]
    public void Text_shown_from_ai_text_is_not_shown_again_at_start_and_is_the_text_chosen()
    {
        // Sent before the prepare, so the queue has to keep the text until the utterance exists.
        AIText("Hello there");
        _s.Prepare(1, content: "Prepared words");
        using var cap = Log.Capture();
        _s.Chunk(1, 1000, final: true);
        _s.Room.Step();

        var item = _s.Queue.CurrentPlaying!;
        Assert.Equal("Hello there", item.selectedText);
        // The first flag says that AI text filled the bubble, the second that the start of
        // playback did. Only one is set, so the text is not shown twice.
        Assert.Equal((true, false), _s.Queue.BubbleShown(PlaybackQueue.BuildSpeechKey(item)));
        Assert.Contains(cap.Messages, m => m.EndsWith("text_source=ai.text", StringComparison.Ordinal));
    }

    /// <summary>
    /// The prepare text is trimmed, so a single space counts as missing and the choice moves on.
    /// When nothing is left the source is "empty", and the bubble is not marked as shown.
    /// </summary>
    [Theory]
    [InlineData("  Prepared words ", "Audio words", "Prepared words", "prepare")]
    [InlineData("", "Audio words", "Audio words", "audioText")]
    [InlineData(" ", "", "", "empty")]
    public void Without_ai_text_the_prepare_text_then_the_audio_text_is_shown_at_start(string content, string audioText, string text, string source)
    {
        _s.Prepare(1, content: content);
        using var cap = Log.Capture();
        _s.Chunk(1, 1000, final: true, audioText: audioText);
        _s.Room.Step();

        var item = _s.Queue.CurrentPlaying!;
        Assert.Equal(text, item.selectedText);
        Assert.Equal(text, _s.Bubble.TargetText);
        Assert.Equal((false, text.Length > 0), _s.Queue.BubbleShown(PlaybackQueue.BuildSpeechKey(item)));
        Assert.Contains(cap.Messages, m => m.EndsWith("text_source=" + source, StringComparison.Ordinal));
    }

    [Fact]
    public void Ai_text_for_a_pet_that_cannot_be_found_is_kept_with_a_warning()
    {
        // This guest has no mouth, so the speaker lookup finds its target but returns nothing.
        _ = new GameObject("BareGuest") { Tag = RoomTags.GuestPlayer };
        using var cap = Log.Capture();

        AIText("Hi", speakerId: "u9", role: "guest");

        Assert.Contains("[RoomAI][Bubble] no mouth for speakerId=u9, role=guest, messageId=m1", cap.Of(LogLevel.Warning));
        Assert.Equal("Hi", _s.Queue.GetAIText(PlaybackQueue.BuildKey("u1", "u2", 1, 1, "m1", "u9"), "m1"));
    }

    [Fact]
    public void Ai_text_of_a_cancelled_or_stale_utterance_is_skipped()
    {
        _s.Prepare(1, epoch: 2);
        // The interrupt cancels the utterance of epoch 2 but leaves 2 as the current epoch. The
        // first text below therefore fails on its key, the second on its older epoch.
        _s.Send("room.ai.chat.audio.interrupt", "{}");
        using var cap = Log.Capture();

        AIText("late", epoch: 2);
        AIText("older", epoch: 1);

        Assert.Contains("[RoomAI][Bubble] skip ai.text: invalid key=" + PlaybackScene.Key(1, epoch: 2), cap.Of(LogLevel.Warning));
        Assert.Contains("[RoomAI][Bubble] skip ai.text: invalid epoch=1, messageId=m1", cap.Of(LogLevel.Warning));
        Assert.Equal("", _s.Bubble.TargetText);
    }

    [Theory]
    [InlineData("angry_talk", 3)]
    [InlineData("happy_talk", 2)]
    public void The_action_plays_on_the_speaker_at_start_and_goes_back_to_idle_after_1_6_s(string action, int value)
    {
        _s.Prepare(1, action: action);
        // Three seconds of audio outlast the 1.65 s stepped below, so the return to idle cannot
        // come from the utterance ending.
        _s.Chunk(1, PlaybackScene.Rate * 3, final: true);
        _s.Room.Step();
        Assert.Equal(value, _s.IsMove);

        _s.StepSeconds(1.5);
        Assert.Equal(value, _s.IsMove);
        _s.StepSeconds(0.15);
        Assert.Equal(0, _s.IsMove);
    }

    [Fact]
    public void No_action_leaves_the_animator_alone()
    {
        // 4 is none of the values the action tests expect (0, 2 and 3), so a write at playback
        // start would show.
        _s.OwnerPet.GetComponentInChildren<Animator>()!.SetInteger("IsMove", 4);
        _s.Utterance(1);
        _s.Room.Step();

        Assert.NotNull(_s.Queue.CurrentPlaying);
        Assert.Equal(4, _s.IsMove);
    }
}
