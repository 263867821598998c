namespace PetRoom.View.Tests.Chat;

// The queue's pure rules: the audible end, the start rule, the keys and the body actions.
public sealed class PlaybackRuleTests
{
    [Theory]
    // Played to the last real sample: ends, whatever the deadline.
    [InlineData(true, 1000L, 1000L, 1f, 0f, true)]
    [InlineData(true, 1000L, 1500L, 1f, 9f, true)]
    // One frame short, deadline not reached or not set: still playing.
    [InlineData(true, 1000L, 999L, 1f, 2f, false)]
    [InlineData(true, 1000L, 999L, 5f, 0f, false)]
    // The playhead stalls: the deadline ends it, at the deadline exactly.
    [InlineData(true, 1000L, 10L, 2f, 2f, true)]
    [InlineData(true, 1000L, 10L, 1.99f, 2f, false)]
    // Data not drained, or no real sample known: never the end.
    [InlineData(false, 1000L, 5000L, 9f, 2f, false)]
    [InlineData(true, -1L, 0L, 9f, 2f, false)]
    // An empty stream (last 0) is heard to its end at once.
    [InlineData(true, 0L, 0L, 0f, 0f, true)]
    public void Audible_end_needs_drained_data_and_the_playhead_at_the_last_sample_or_the_deadline_passed(
        bool drained, long last, long playhead, float now, float deadline, bool expected)
        => Assert.Equal(expected, PlaybackQueue.HasReachedAudibleEnd(drained, last, playhead, now, deadline));

    [Theory]
    [InlineData(true, 1, 1, true, false, false, true)]
    [InlineData(false, 1, 1, true, false, false, false)]
    [InlineData(true, 2, 1, true, false, false, false)]
    [InlineData(true, 1, 1, false, false, false, false)]
    [InlineData(true, 1, 1, true, true, false, false)]
    [InlineData(true, 1, 1, true, false, true, false)]
    public void An_utterance_starts_only_when_prepared_next_in_order_playable_valid_and_not_started(
        bool prepared, int order, int expected, bool playable, bool invalid, bool started, bool canStart)
        => Assert.Equal(canStart, PlaybackQueue.CanStartStream(prepared, order, expected, playable, invalid, started));

    [Theory]
    [InlineData("happy_talk", 2)]
    [InlineData("idle", 0)]
    [InlineData("angry_talk", 3)]
    [InlineData("wave", 2)]
    [InlineData("Angry_Talk", 2)]
    public void Actions_map_to_the_animator_values(string action, int value)
        => Assert.Equal(value, PlaybackQueue.MapActionToIndex(action));

    [Theory]
    [InlineData("u1", "u1", true)]
    [InlineData("pet_u1", "u1", true)]
    [InlineData("u1", "pet_u1", false)]
    [InlineData("U1", "u1", false)]
    [InlineData("", "u1", false)]
    [InlineData("u1", "", false)]
    [InlineData(null, null, false)]
    public void An_id_matches_a_user_when_it_equals_or_contains_it(string? value, string? userId, bool matches)
        => Assert.Equal(matches, PlaybackQueue.IdMatches(value, userId));

    [Fact]
    public void Keys_join_the_identity_with_bars_and_nulls_as_empty_text()
    {
        Assert.Equal("3|m9|2|p7", PlaybackQueue.BuildSpeechKey(3, "m9", 2, "p7"));
        Assert.Equal("0||1|", PlaybackQueue.BuildSpeechKey(0, null, 1, null));
        Assert.Equal("3|m9|2|p7", PlaybackQueue.BuildSpeechKey(new PlaybackQueue.QueueItem { epoch = 3, messageId = "m9", playOrder = 2, speakerId = "p7" }));
    }

    [Fact]
    public void The_selected_text_is_never_null()
    {
        var selected = new PlaybackQueue.SelectedPlaybackText(null, null);
        Assert.Equal(("", "empty"), (selected.text, selected.source));
    }
}
