/*
 * Checks the wrapping of the bubble's text against the label's own width measurement, so no
 * expected line is written out by hand. One test wraps a whole answer directly; the other steps
 * through the reveal and rebuilds the expected label from the characters visible so far. Both use
 * one SpeechBubbleScene, built anew for each test because xUnit creates a class instance per test.
 */
namespace PetRoom.View.Tests.Player;

// The label shows the revealed text wrapped by its own measured width, and only its last lines.
[Collection(SpeechBubbleScene.Collection)]
public sealed class SpeechBubbleLineTests : IDisposable
{
    private const string Answer =
        "今天的天气真不错，我们一起去公园散步吧。公园里有很多花，红的黄的紫的都有，还有一个小湖，湖里有鸭子在游泳。"
        + "走累了我们就坐在长椅上休息一下，吃点东西，聊聊天。傍晚的时候太阳落山，天边的云变成了橘红色，非常好看。"
        + "回家的路上我们还可以去超市买一些水果和牛奶，明天早上做一顿丰盛的早餐。你觉得这个计划怎么样？要不要再叫上几个朋友一起去呢？";

    private readonly SpeechBubbleScene _scene = new();

    private PetSpeechBubble3D Bubble => _scene.Bubble;

    [Fact]
    public void Wrapping_fills_each_line_to_96_percent_of_the_label_width_breaking_between_any_two_characters()
    {
        var label = _scene.Label;
        var limit = label.Rect.width * 0.96f;
        Assert.Equal(260f, label.Rect.width, 3);

        var lines = Bubble.WrapLegacyTextToSafeWidth(Answer).Split('\n');

        Assert.True(lines.Length > 3);
        // Joining the lines must give the answer back exactly, so wrapping may insert breaks but
        // not drop or add a character.
        Assert.Equal(Answer, string.Concat(lines));
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.True(label.GetPreferredWidth(lines[i]) <= limit, $"line {i} is too wide: {lines[i]}");
            // With the next line's first character added, the line must exceed 249.6 (260 × 0.96),
            // which proves the break came no earlier than needed.
            if (i < lines.Length - 1)
                Assert.True(label.GetPreferredWidth(lines[i] + lines[i + 1][0]) > limit, $"line {i} broke early: {lines[i]}");
        }
    }

    [Fact]
    public void A_long_answer_scrolls_the_label_keeping_its_last_three_wrapped_lines_while_it_grows()
    {
        Bubble.ShowOrAppendMessage("m1", Answer);
        for (var second = 1; second <= 8; second++)
        {
            _scene.StepSeconds(1.0);
            var revealed = Answer[..Bubble.VisibleCharacterCount];
            var shown = _scene.Label.text;
            Assert.Equal(PetSpeechBubble3D.KeepLastLines(Bubble.WrapLegacyTextToSafeWidth(revealed), 3), shown);
            Assert.InRange(shown.Split('\n').Length, 1, 3);
            Assert.EndsWith(shown.Replace("\n", string.Empty, StringComparison.Ordinal), revealed, StringComparison.Ordinal);
        }
        // Eight seconds at 28 characters per second allow 225 characters, more than the answer
        // has.
        Assert.Equal(Answer.Length, Bubble.VisibleCharacterCount);
        Assert.Equal(3, _scene.Label.text.Split('\n').Length);
    }

    public void Dispose() => _scene.Dispose();
}
