/*
 * Pins how ChoosePlaybackText takes the first non-blank candidate, trims it and names where it
 * came from, with the audio text handed over as a delegate so it can stay unread.
 */
namespace PetRoom.View.Tests.Chat;

// The bubble's text at playback start, chosen without a world.
public sealed class SpeechTextTests
{
    [Theory]
    [InlineData(" hi ", "prep", "audio", "hi", "ai.text")]
    [InlineData("  ", " prep ", "audio", "prep", "prepare")]
    [InlineData(null, "", " audio\n", "audio", "audioText")]
    [InlineData("", null, null, "", "empty")]
    public void The_first_non_blank_of_ai_prepare_and_audio_text_wins(string? ai, string? prepare, string? audio, string text, string source)
    {
        var chosen = SpeechText.ChoosePlaybackText(ai, prepare, () => audio);

        Assert.Equal((text, source), (chosen.text, chosen.source));
    }

    [Fact]
    public void The_audio_text_is_asked_for_only_when_nothing_earlier_is_there()
    {
        var asked = 0;

        // Each lambda counts its own call, so asked stays 0 only if neither choice invokes it.
        SpeechText.ChoosePlaybackText("ai", null, () => { asked++; return "audio"; });
        SpeechText.ChoosePlaybackText(null, "prep", () => { asked++; return "audio"; });

        Assert.Equal(0, asked);
    }
}
