/*
 * Checks how many characters the bubble shows over time, for plain messages and for messages tied
 * to audio. Each test hands a text to the bubble, moves the scene forward in frames and reads the
 * visible count or its fractional value. Plain text runs on the game clock; synchronised text runs
 * on the audio source's playhead, or on the game clock when there is no position to follow. In the
 * audio cases the text is 30 characters long, so a synchronised reveal covers 29 characters after
 * the first.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// Text is revealed at 28 characters per second, or in step with an audio source; messages grow by id.
[Collection(SpeechBubbleScene.Collection)]
public sealed class SpeechBubbleRevealTests : IDisposable
{
    private const string Thirty = "一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十";

    private readonly SpeechBubbleScene _scene = new();

    private PetSpeechBubble3D Bubble => _scene.Bubble;

    [Fact]
    public void A_200_character_text_shows_its_first_character_at_once_and_is_complete_a_little_after_7_s()
    {
        var text = new string('字', 200);
        Bubble.ShowText(text);
        Assert.True(Bubble.IsSpeaking);
        Assert.True(_scene.Root.ActiveSelf);
        Assert.Equal(1, Bubble.VisibleCharacterCount);

        _scene.StepSeconds(1.0);
        // The first character is there from the start, so one second gives 1 + 28 = 29.
        Assert.InRange(Bubble.VisibleCharacterFloat, 28.9f, 29.1f);

        _scene.StepSeconds(6.0);
        // After 7 s the value is about 197; the further 0.2 s would carry it to 202.6, so it stops
        // at the text's length of 200.
        Assert.InRange(Bubble.VisibleCharacterCount, 190, 199);

        _scene.StepSeconds(0.2);
        Assert.Equal(200, Bubble.VisibleCharacterCount);
    }

    /// <summary>
    /// The rows show that the text decides, not the id alone: a new id whose text extends the shown
    /// one goes on revealing, while the same id with a changed first character starts again. A
    /// shorter prefix or a blank text under the same id leaves the longer text standing, and outer
    /// spaces are trimmed before comparing.
    /// </summary>
    public static TheoryData<string, string, string, string, string, bool> Messages => new()
    {
        // first id, first text, second id, second text, shown text, reveal continues
        { "m1", "你好，今天天气", "m1", "你好，今天天气很好", "你好，今天天气很好", true },
        { "m1", "你好，今天天气很好", "m1", "你好，今天", "你好，今天天气很好", true },
        { "m1", "你好，今天天气", "m1", "   ", "你好，今天天气", true },
        { "m1", "你好，今天天气", "m1", "您好，今天天气", "您好，今天天气", false },
        { "m1", "你好，今天天气", "m2", "再见了，朋友们", "再见了，朋友们", false },
        { "m1", "你好，今天天气", "m2", "你好，今天天气真好", "你好，今天天气真好", true },
        { "m1", "  你好，今天  ", "m1", "你好，今天天气", "你好，今天天气", true },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void The_same_message_grows_its_text_and_a_text_that_does_not_extend_the_shown_one_restarts_the_reveal(
        string firstId, string first, string secondId, string second, string shown, bool continues)
    {
        Bubble.ShowOrAppendMessage(firstId, first);
        _scene.StepSeconds(0.1); // 1 + 2.8 characters
        var before = Bubble.VisibleCharacterFloat;

        Bubble.ShowOrAppendMessage(secondId, second);

        Assert.Equal(shown, Bubble.TargetText);
        // A restart puts the value back to exactly 1; a continued reveal must keep its fraction
        // too, about 3.8 here.
        Assert.Equal(continues ? before : 1f, Bubble.VisibleCharacterFloat);
    }

    [Fact]
    public void A_message_waiting_for_audio_stays_at_its_first_character_until_the_audio_sync_starts()
    {
        Bubble.ShowOrAppendMessageWaitingForAudio("m1", Thirty);
        _scene.StepSeconds(1.0);
        Assert.Equal(1, Bubble.VisibleCharacterCount);
        Assert.True(Bubble.IsWaitingForAudioSync);

        Bubble.SyncMessageToAudio("m1", Thirty, null, 3f);
        Assert.False(Bubble.IsWaitingForAudioSync);
        _scene.StepSeconds(1.5);
        // Half of the 3 s gives 1 + 29 × 0.5 = 15.5. The second spent waiting does not count, or
        // the text would already be further on.
        Assert.InRange(Bubble.VisibleCharacterCount, 15, 16);

        // A plain message drops the synchronisation and reveals at the plain speed again.
        Bubble.ShowOrAppendMessage("m1", Thirty + "再说一句");
        Assert.False(Bubble.IsAudioSynchronized);
        var shown = Bubble.VisibleCharacterFloat;
        _scene.StepSeconds(0.5);
        Assert.InRange(Bubble.VisibleCharacterFloat - shown, 13.9f, 14.1f);
    }

    [Fact]
    public void A_synchronised_reveal_follows_the_playback_time_and_never_takes_characters_back()
    {
        var source = _scene.Pet.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("voice", 48000 * 10, 1, 48000, false);
        source.Time = 1.5f; // the playhead of a stopped source is where it would start

        Bubble.SyncMessageToAudio("m1", Thirty, source, 3f);
        Assert.Equal(15, Bubble.VisibleCharacterCount); // 1 + 29 × 0.5

        // Longer audio: the reveal goes on from here to the new end.
        Bubble.UpdateSyncDuration(6f);
        _scene.Step();
        Assert.Equal(15, Bubble.VisibleCharacterCount);
        source.Time = 3.75f; // half-way from 1.5 s to 6 s
        _scene.Step();
        Assert.Equal(22, Bubble.VisibleCharacterCount); // 15.5 + 14.5 × 0.5

        source.Time = 2f; // a playhead that jumps back takes nothing back
        _scene.Step();
        Assert.Equal(22, Bubble.VisibleCharacterCount);
        source.Time = 1f;
        // The playhead now lies before the point where the shown text was reached. The new
        // duration must start from the 22 characters already visible, and once the playhead passes
        // its end at 2 s the whole text is out.
        Bubble.UpdateSyncDuration(2f);
        _scene.Step();
        Assert.Equal(22, Bubble.VisibleCharacterCount);
        source.Time = 2.5f;
        _scene.Step();
        Assert.Equal(30, Bubble.VisibleCharacterCount);
    }

    [Theory]
    [InlineData(3f, 1.5, 15)]
    [InlineData(3f, 3.1, 30)]
    [InlineData(0f, 0.2, 20)] // durations are at least 0.3 s
    [InlineData(0f, 0.35, 30)]
    public void Without_a_playback_position_the_synchronised_reveal_runs_on_the_game_clock(float duration, double seconds, int expected)
    {
        var silent = _scene.Pet.AddComponent<AudioSource>(); // no clip: no position to follow
        Bubble.SyncMessageToAudio("m1", Thirty, silent, duration);

        _scene.StepSeconds(seconds);

        // One character more is allowed for frame rounding, but not past the end. With duration 0
        // raised to 0.3 s, 0.2 s gives 1 + 29 × 2/3 ≈ 20.3.
        Assert.InRange(Bubble.VisibleCharacterCount, expected, Math.Min(expected + 1, 30));
    }

    public void Dispose() => _scene.Dispose();
}
