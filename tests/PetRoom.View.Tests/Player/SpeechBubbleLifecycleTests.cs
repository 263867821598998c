/*
 * Checks a pet's speech bubble from creation to hiding. Each test builds its own
 * SpeechBubbleScene, optionally passing a callback that changes the component's settings, then
 * inspects the interface tree or shows text and steps time. Hide only starts a 3 s delay, which
 * new text or HideImmediately cancels; when the bubble does hide, its target text is cleared too.
 * The tests share one xUnit collection, so they do not run in parallel with each other.
 */
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The bubble builds its interface hidden at creation, falls back to the raw image, and hides 3 s after Hide unless
// text comes first.
[Collection(SpeechBubbleScene.Collection)]
public sealed class SpeechBubbleLifecycleTests
{
    [Fact]
    public void Creation_builds_the_hidden_overlay_bubble_from_the_packaged_image()
    {
        using var scene = new SpeechBubbleScene();
        var root = scene.Root;

        Assert.False(root.ActiveSelf);
        Assert.Same(scene.Pet.Transform, root.Transform.Parent);
        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal((CanvasRenderMode.ScreenSpaceOverlay, 20), (canvas.renderMode, canvas.sortingOrder));
        Assert.Equal(10f, root.GetComponent<CanvasScaler>()!.dynamicPixelsPerUnit);

        var panel = scene.Panel;
        Assert.Equal("BubblePanel", panel.GameObject.Name);
        Assert.Equal(new Vector2(520f, 355f), panel.sizeDelta);
        Assert.Equal(new Vector2(0.32f, 0.12f), panel.pivot);
        Assert.Equal(new Vector3(0.36f), panel.Transform.LocalScale);
        // The order of the children is checked as well as their names: fill first, then the
        // outline, then the text area.
        Assert.Equal(["WhiteFill", "Outline", "Text"], panel.Transform.Children.Select(c => c.GameObject.Name));

        var fill = panel.Transform.Find("WhiteFill")!.GameObject.GetComponent<Image>()!;
        var outline = panel.Transform.Find("Outline")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(new Color(1.35f, 1.35f, 1.35f, 1f), fill.color);
        Assert.Equal(Color.White, outline.color);
        // The texture name shows that the fill uses a cleaned copy made from the packaged image,
        // not the image itself.
        Assert.Equal("qiPao_transparent_CleanFill", fill.sprite!.Texture.Name);
        Assert.All(new[] { fill, outline }, i => Assert.True(i.preserveAspect && !i.raycastTarget));

        var area = panel.Transform.Find("Text")!.GameObject;
        Assert.Equal(Color.Clear, area.GetComponent<Image>()!.color);
        var areaRect = area.GetComponent<UIRect>()!;
        AssertNear(new Vector2(0.5f, 0.564f), areaRect.anchorMin);
        // Both anchors coincide, so sizeDelta below is the area's real size and not a margin
        // against the panel.
        Assert.Equal(areaRect.anchorMin, areaRect.anchorMax);
        AssertNear(new Vector2(0f, 0.064f * 355f), areaRect.anchoredPosition);
        // Height and offset scale with the panel's 355 units: 0.45 * 355 = 159.75 high and 0.064 *
        // 355 = 22.72 up; the width of 260 is half the panel's 520.
        AssertNear(new Vector2(260f, 0.45f * 355f), areaRect.sizeDelta);

        var label = scene.Label;
        Assert.Same(area.Transform, label.Transform.Parent);
        Assert.Equal((25, 20, 25, false), (label.fontSize, label.resizeTextMinSize, label.resizeTextMaxSize, label.resizeTextForBestFit));
        Assert.Equal((Color.Black, TextAnchor.MiddleCenter), (label.color, label.alignment));
        Assert.Equal((HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate), (label.horizontalOverflow, label.verticalOverflow));
        Assert.NotNull(label.font);
        Assert.Equal(string.Empty, label.text);
    }

    [Fact]
    public void The_padding_based_text_area_leaves_the_padding_around_it()
    {
        using var scene = new SpeechBubbleScene(b => b.useNormalizedTextSafeArea = false);
        var area = scene.Panel.Transform.Find("Text")!.GameObject.GetComponent<UIRect>()!;

        Assert.Equal(new Vector2(0.5f, 0.5f), area.anchorMin);
        // The bottom padding of 110.25 exceeds the top one of 73.5, so the area's centre moves up
        // by half the difference, 18.375.
        AssertNear(new Vector2(0f, (110.25f - 73.5f) / 2f), area.anchoredPosition);
        // What the padding leaves of the panel: 520 - 270 = 250 wide and 355 - 110.25 - 73.5 =
        // 171.25 high.
        AssertNear(new Vector2(520f - 270f, 355f - 110.25f - 73.5f), area.sizeDelta);
    }

    [Fact]
    public void Without_a_usable_bubble_image_the_raw_picture_is_used_with_a_warning_naming_it()
    {
        // Capturing must start before the scene is built, because the warning is logged while the
        // bubble creates its interface.
        using var cap = Log.Capture();
        using var scene = new SpeechBubbleScene(b => b.bubbleResourcePath = "UI/no_such_bubble");

        Assert.Contains(cap.Of(LogLevel.Warning), m => m.StartsWith("[PetSpeechBubble3D]", StringComparison.Ordinal) && m.Contains("UI/no_such_bubble", StringComparison.Ordinal));
        // A single Background replaces the WhiteFill and Outline pair, which need an image that
        // can be cleaned.
        Assert.Equal(["Background", "Text"], scene.Panel.Transform.Children.Select(c => c.GameObject.Name));

        // The bubble still works as a text bubble.
        scene.Bubble.ShowText("你好");
        scene.StepSeconds(0.1);
        Assert.Equal("你好", scene.Label.text);
    }

    [Fact]
    public void Hide_waits_3_s_new_text_cancels_it_and_when_it_fires_the_texts_are_forgotten()
    {
        using var scene = new SpeechBubbleScene();
        var bubble = scene.Bubble;
        bubble.ShowOrAppendMessage("m1", "你好，今天天气很好");
        bubble.Hide();
        // Just short of the 3 s delay: the bubble is still shown and still counts as speaking.
        scene.StepSeconds(2.9);
        Assert.True(scene.Root.ActiveSelf);
        Assert.True(bubble.IsSpeaking);

        bubble.ShowOrAppendMessage("m1", "你好，今天天气很好，出去走走吧");
        // By now 6.9 s have passed since Hide, so a delay that had not been cancelled would have
        // fired long ago.
        scene.StepSeconds(4.0);
        Assert.True(scene.Root.ActiveSelf);
        Assert.Equal("你好，今天天气很好，出去走走吧", bubble.TargetText);

        bubble.Hide();
        scene.StepSeconds(2.9);
        Assert.True(scene.Root.ActiveSelf);
        // 2.9 + 0.2 = 3.1 s, just past the delay; together the two steps pin the hide to between
        // 2.9 and 3.1 s after the call.
        scene.StepSeconds(0.2);
        Assert.False(scene.Root.ActiveSelf);
        Assert.False(bubble.IsSpeaking);
        Assert.Equal((string.Empty, 0, string.Empty), (bubble.TargetText, bubble.VisibleCharacterCount, scene.Label.text));

        // Forgotten: a shorter text for the same message is shown as it is.
        bubble.ShowOrAppendMessage("m1", "你好");
        Assert.Equal("你好", bubble.TargetText);
        Assert.True(scene.Root.ActiveSelf);
    }

    [Fact]
    public void HideImmediately_hides_at_once_and_cancels_a_pending_hide()
    {
        using var scene = new SpeechBubbleScene();
        var bubble = scene.Bubble;
        bubble.ShowText("你好");
        // Leaves a delayed hide pending, so that the next call has something to cancel.
        bubble.Hide();
        bubble.HideImmediately();
        Assert.False(scene.Root.ActiveSelf);
        Assert.Equal(string.Empty, bubble.TargetText);

        bubble.ShowText("再见");
        // Longer than the delay of the earlier Hide: had it survived HideImmediately, it would now
        // close the bubble over the new text.
        scene.StepSeconds(3.5);
        Assert.True(scene.Root.ActiveSelf);
        Assert.Equal("再见", scene.Label.text);

        // An inactive pet cannot run the delay: the bubble hides at once instead of failing.
        scene.Pet.SetActive(false);
        bubble.Hide();
        // No time is stepped after Hide here, so the bubble must already be closed when the call
        // returns.
        Assert.False(scene.Root.ActiveSelf);
        Assert.False(bubble.IsSpeaking);
    }

    /// <summary>
    /// Compares within 1e-3 units, since the expected sizes are products and differences of floats
    /// that need not match bit for bit.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
