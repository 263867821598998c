/*
 * Checks the mouth's arithmetic through static calls, with elapsed time handed in as a number, so
 * no scene or clock has to run. State that lasts between calls, such as the frame timer, the shown
 * frame and the gate's closed flag, belongs to the caller and is passed by ref, so the tests read
 * it back afterwards. Many cases sit exactly on a limit, because which side wins there is part of
 * the rule.
 */
namespace PetRoom.View.Tests.Player;

// The mouth's rules without a world: the vowel map, frame stepping, the output level, the open/close gate, the
// greeting schedule and the rate of a complete PCM buffer.
public sealed class MouthRulesTests
{
    [Theory]
    [InlineData("a", "A", "seq-a")]
    [InlineData("I", "I", "seq-i")]
    [InlineData("u", "U", "seq-u")]
    [InlineData("e", "E", "seq-e")]
    [InlineData("O", "O", "seq-o")]
    [InlineData("n", "N", null)]
    [InlineData("", "", null)]
    [InlineData(null, "", null)]
    public void Each_vowel_in_any_case_has_its_sequence_and_other_texts_none(string? reported, string vowel, string? sequence)
    {
        Assert.Equal(vowel, MouthVowels.Normalize(reported));
        // Select works on the normalised letter. N survives normalising but has no sequence, and
        // null becomes the empty text, which has none either.
        Assert.Equal(sequence, MouthVowels.Select(MouthVowels.Normalize(reported), "seq-a", "seq-i", "seq-u", "seq-e", "seq-o"));
    }

    [Fact]
    public void At_10_frames_per_second_a_three_frame_sequence_moves_on_every_tenth_of_a_second_and_wraps()
    {
        var timer = 0f;
        var frame = 0;
        var shown = new List<int>();
        // A frame lasts 1 / 10 = 0.1 s, so two steps of 0.05 s make one move: eight steps give
        // four moves, 0 to 1, 2, 0 and 1.
        for (var i = 0; i < 8; i++)
            if (MouthFrames.Advance(ref timer, ref frame, 0.05f, 10f, 3)) shown.Add(frame);

        Assert.Equal([1, 2, 0, 1], shown);
        // A long frame moves on once and keeps the rest towards the next.
        Assert.True(MouthFrames.Advance(ref timer, ref frame, 0.15f, 10f, 3));
        Assert.Equal(2, frame);
        Assert.Equal(0.05f, timer, 5);
    }

    [Theory]
    [InlineData(0f, 3)]
    [InlineData(-5f, 3)]
    [InlineData(float.NaN, 3)]
    [InlineData(10f, 0)]
    public void A_rate_of_zero_or_less_or_an_empty_sequence_holds_the_frame(float frameRate, int frames)
    {
        var timer = 0.05f;
        var frame = 0;

        // The timer starts at 0.05 so that a reset or further counting would show. NaN needs its
        // own case because a plain "rate <= 0" check is false for it.
        Assert.False(MouthFrames.Advance(ref timer, ref frame, 1f, frameRate, frames));
        Assert.Equal((0.05f, 0), (timer, frame));
    }

    [Fact]
    public void The_level_is_the_rms_smoothed_by_30_percent_of_the_gap_per_frame()
    {
        Assert.Equal(0.5f, OutputLevel.Rms([0.5f, -0.5f, 0.5f, -0.5f]), 6);
        // The mean is taken before the root, (1 + 0) / 2 = 0.5, and an empty buffer gives 0
        // instead of a division by zero.
        Assert.Equal(MathF.Sqrt(0.5f), OutputLevel.Rms([1f, 0f]), 6);
        Assert.Equal(0f, OutputLevel.Rms([]));

        // 0 + 0.3 × 0.1 = 0.03, then 0.03 + 0.3 × 0.07 = 0.051.
        Assert.Equal(0.03f, OutputLevel.Smooth(0f, 0.1f), 6);
        Assert.Equal(0.051f, OutputLevel.Smooth(0.03f, 0.1f), 6);
        Assert.Equal(0.05f, OutputLevel.Smooth(0.05f, 0.05f));
    }

    [Theory]
    // Within the start's grace: counted open, the quiet timer reset, no change shown.
    [InlineData(true, 0.1f, 0f, true, MouthGateChange.None, false, 0f)]
    // Loud at the threshold exactly opens a closed mouth; an open one stays open.
    [InlineData(true, 0f, 0.05f, false, MouthGateChange.Opened, false, 0f)]
    [InlineData(false, 0.1f, 0.2f, false, MouthGateChange.None, false, 0f)]
    // Quiet: the timer runs and closes the mouth once it reaches the duration.
    [InlineData(false, 0f, 0.049f, false, MouthGateChange.None, false, 0.1f)]
    [InlineData(false, 0.02f, 0f, false, MouthGateChange.Closed, true, 0.12f)]
    [InlineData(true, 0.5f, 0f, false, MouthGateChange.None, true, 0.6f)]
    public void The_gate_opens_at_the_threshold_and_closes_after_012_s_of_quiet(
        bool closed, float timer, float level, bool inGrace, MouthGateChange change, bool closedAfter, float timerAfter)
    {
        var isClosed = closed;
        var closeTimer = timer;

        // With a 0.12 s limit and a 0.1 s frame, a timer at 0 reaches 0.1 and the mouth stays
        // open, while one at 0.02 reaches 0.12 and closes it. A closed mouth goes on counting, 0.5
        // to 0.6, but does not report Closed again.
        Assert.Equal(change, MouthGate.Step(ref isClosed, ref closeTimer, level, 0.05f, 0.12f, 0.1f, inGrace));
        Assert.Equal(closedAfter, isClosed);
        Assert.Equal(timerAfter, closeTimer, 5);
    }

    /// <summary>
    /// The end of the grace is inclusive, and a negative time counts as inside it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.30001f, false)]
    [InlineData(-1f, true)]
    public void The_start_grace_lasts_03_s(float sinceStart, bool inGrace) => Assert.Equal(inGrace, MouthGate.InStartGrace(sinceStart));

    [Theory]
    [InlineData(true, true, 5f, 5f, true)]
    [InlineData(true, true, 4.99f, 5f, false)]
    [InlineData(false, true, 9f, 5f, false)]
    [InlineData(true, false, 9f, 5f, false)]
    public void A_greeting_is_due_when_enabled_speaking_and_its_time_has_come(bool enabled, bool speaking, float now, float next, bool due)
        => Assert.Equal(due, GreetingSchedule.IsDue(enabled, speaking, now, next));

    /// <summary>
    /// The draw runs from 0 to 1 across the interval: 10 + 3 + 0.5 × (8 - 3) = 15.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 13f)]
    [InlineData(0.5f, 15.5f)]
    [InlineData(1f, 18f)]
    public void The_next_greeting_is_drawn_between_the_shortest_and_the_longest_interval(float draw, float next)
        => Assert.Equal(next, GreetingSchedule.NextTime(10f, 3f, 8f, draw), 5);

    /// <summary>
    /// Zero and negative rates fall back to 8000, not to the lower limit: 0 gives 8000, while a
    /// small positive rate such as 1000 is raised to 4000.
    /// </summary>
    [Theory]
    [InlineData(16000, 16000)]
    [InlineData(0, 8000)]
    [InlineData(-44100, 8000)]
    [InlineData(48000, 48000)]
    [InlineData(48001, 48000)]
    [InlineData(4001, 4001)]
    [InlineData(4000, 4000)]
    [InlineData(1000, 4000)]
    public void A_complete_buffers_rate_is_forced_into_range(int requested, int used)
        => Assert.Equal(used, PcmRate.ForcedIntoRange(requested));
}
