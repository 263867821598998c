namespace PetRoom.View.Tests.Player;

// How much of a speech text shows, at the plain speed or in step with audio, without a bubble.
public sealed class SpeechRevealScheduleTests
{
    private const string Thirty = "一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十";

    private readonly SpeechRevealSchedule _reveal = new();

    [Theory]
    // first text, revealed of it, second text → revealed after
    [InlineData("你好，今天", 3.8f, "你好，今天天气", 3.8f)]
    [InlineData("你好，今天", 3.8f, "您好，今天天气", 1f)]
    [InlineData("你好，今天天气", 6.5f, "你好", 1f)] // a shorter text is no extension
    [InlineData("你好", 2f, "", 0f)]
    [InlineData("你好", 2f, null, 0f)]
    public void A_text_that_extends_the_target_continues_any_other_restarts_and_the_first_character_shows_at_once(
        string first, float revealed, string? second, float expected)
    {
        _reveal.SetTarget(first);
        Assert.Equal(1f, _reveal.VisibleCharacters);
        _reveal.AdvancePlain(revealed - 1f, 1f);

        _reveal.SetTarget(second);

        Assert.Equal(second ?? string.Empty, _reveal.TargetText);
        Assert.Equal(expected, _reveal.VisibleCharacters, 4);
    }

    [Fact]
    public void The_plain_reveal_adds_its_speed_times_the_frame_time_up_to_the_end()
    {
        _reveal.SetTarget(new string('字', 200));

        Assert.True(_reveal.AdvancePlain(28f, 7f));
        Assert.Equal(197, _reveal.VisibleCount);
        Assert.True(_reveal.AdvancePlain(28f, 1f));
        Assert.Equal(200f, _reveal.VisibleCharacters);
        Assert.False(_reveal.AdvancePlain(28f, 1f));
    }

    [Theory]
    // audio length, seconds heard → characters shown of 30
    [InlineData(3f, 1.5f, 15)]
    [InlineData(3f, 0f, 1)]
    [InlineData(3f, 5f, 30)]
    [InlineData(0f, 0.15f, 15)] // at least 0.3 s
    public void A_synchronised_reveal_runs_from_what_shows_to_the_end_of_the_audio(float duration, float heard, int expected)
    {
        _reveal.SetTarget(Thirty);
        _reveal.BeginSync(now: 4f, duration);

        _reveal.UpdateSync(heard);

        Assert.Equal(expected, _reveal.VisibleCount);
    }

    [Fact]
    public void A_longer_audio_goes_on_from_what_shows_and_nothing_shown_is_taken_back()
    {
        _reveal.SetTarget(Thirty);
        _reveal.BeginSync(0f, 3f);
        _reveal.UpdateSync(1.5f);
        Assert.Equal(15.5f, _reveal.VisibleCharacters, 4);

        _reveal.UpdateSyncDuration(elapsed: 1.5f, audioDuration: 6f);
        _reveal.UpdateSync(3.75f);
        Assert.Equal(22.75f, _reveal.VisibleCharacters, 4); // half-way from 15.5 to 30

        _reveal.UpdateSync(2f);
        Assert.Equal(22.75f, _reveal.VisibleCharacters, 4);

        // An end before what was heard becomes "just after now".
        _reveal.UpdateSyncDuration(elapsed: 3.75f, audioDuration: 1f);
        _reveal.UpdateSync(3.775f);
        Assert.Equal(26.375f, _reveal.VisibleCharacters, 3);
    }

    [Theory]
    [InlineData(1.25f, 9f, 1.25f)]
    [InlineData(0f, 9f, 5f)] // no position yet: the game clock since the start
    [InlineData(null, 9f, 5f)]
    [InlineData(null, 3f, 0f)] // never below 0
    public void The_audio_heard_is_the_playback_position_or_else_the_game_clock(float? playback, float now, float expected)
    {
        _reveal.BeginSync(now: 4f, 3f);

        Assert.Equal(expected, _reveal.Elapsed(playback, now));
    }

    [Fact]
    public void Waiting_for_audio_holds_until_a_sync_starts_and_a_running_sync_is_not_put_on_hold()
    {
        _reveal.SetTarget(Thirty);
        _reveal.WaitForAudio();
        Assert.True(_reveal.IsWaitingForAudio);

        _reveal.BeginSync(0f, 3f);
        _reveal.WaitForAudio();
        Assert.False(_reveal.IsWaitingForAudio);
        Assert.True(_reveal.IsSynchronized);

        // Without a sync a new duration changes nothing.
        _reveal.ResetSync();
        _reveal.UpdateSyncDuration(1f, 9f);
        Assert.False(_reveal.IsSynchronized);

        _reveal.Clear();
        Assert.Equal((string.Empty, 0f), (_reveal.TargetText, _reveal.VisibleCharacters));
    }
}
