/*
 * Drives a Button with scripted mouse and touch input and checks its click count, pressed state
 * and tint. The constructor builds an event system and a canvas with one button, whose listener
 * raises _clicks. A test queues input on the scene, steps frames so that it is processed, then
 * asserts. xUnit makes a new instance of the class for each test, so the count starts at zero.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// The button spans x 100 to 200 and y 100 to 140, so this is its centre.
    /// </summary>
    private static readonly Vector2 OnButton = new(150f, 120f);
    private static readonly Vector2 OffButton = new(700f, 500f);

    private readonly UiScene _scene = new();
    private readonly Button _button;
    private readonly Image _image;
    private int _clicks;

    public ButtonTests()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var rect = UiScene.Element(_scene.Canvas(), "Button", Vector2.Zero, Vector2.Zero, new Vector2(100f, 40f), new Vector2(100f, 100f));
        _image = UiScene.AddImage(rect);
        _button = rect.GameObject.AddComponent<Button>();
        _button.onClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_press_and_release_over_the_button_clicks_it_once_however_long_it_is_held()
    {
        _scene.Input.Press(OnButton);
        _scene.Step(5);
        Assert.Equal(0, _clicks);
        Assert.True(_button.IsPressed);
        Assert.Equal(_button.pressedColor, _image.TintColor);

        _scene.Input.Release();
        // Stepping on past the release shows that the click is not repeated in later frames.
        _scene.Step(3);
        Assert.Equal(1, _clicks);
        Assert.False(_button.IsPressed);
        Assert.Equal(_button.highlightedColor, _image.TintColor);

        _scene.Input.MoveTo(OffButton);
        _scene.Step();
        Assert.Equal(_button.normalColor, _image.TintColor);
    }

    [Fact]
    public void A_press_that_is_released_elsewhere_or_starts_elsewhere_does_not_click()
    {
        _scene.Input.Press(OnButton);
        _scene.Step();
        // The move and the release fall in the same frame, so the release has to be judged at the
        // new position.
        _scene.Input.MoveTo(OffButton).Release();
        _scene.Step();
        _scene.Input.Press(OffButton);
        _scene.Step();
        _scene.Input.MoveTo(OnButton).Release();
        _scene.Step();

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_finger_tap_clicks_and_a_cancelled_touch_does_not()
    {
        _scene.Input.TouchDown(1, OnButton);
        _scene.Step();
        _scene.Input.TouchUp(1);
        _scene.Step();
        _scene.Input.TouchDown(2, OnButton);
        _scene.Step();
        _scene.Input.TouchCancel(2);
        _scene.Step(2);

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_button_that_cannot_be_used_shows_disabled_and_ignores_clicks()
    {
        _button.interactable = false;
        Tap();
        Assert.Equal(0, _clicks);
        Assert.Equal(_button.disabledColor, _image.TintColor);

        // The button's own flag goes back on first, so that only the group can block the next tap.
        _button.interactable = true;
        _button.GameObject.AddComponent<CanvasGroup>().interactable = false;
        Tap();
        Assert.Equal(0, _clicks);

        _button.GetComponent<CanvasGroup>()!.interactable = true;
        Tap();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_graphic_drawn_over_the_button_takes_the_press()
    {
        // The cover spans 0 to 400 on both axes, and as a later sibling it is drawn above the
        // button.
        var cover = UiScene.Element(_button.Transform.Parent!.GameObject.GetComponent<Canvas>()!, "Cover", Vector2.Zero, Vector2.Zero, new Vector2(400f, 400f), Vector2.Zero);
        UiScene.AddImage(cover);
        Tap();
        Assert.Equal(0, _clicks);
    }

    /// <summary>
    /// Press and release get a frame each, so the button sees a held state before it ends.
    /// </summary>
    private void Tap()
    {
        _scene.Input.Press(OnButton);
        _scene.Step();
        _scene.Input.Release();
        _scene.Step();
    }
}
