/*
 * Follows the loading overlay from the fade request to its hiding, in a room stepped frame by
 * frame. The manager finds the overlay by name, lowers its CanvasGroup alpha over the following
 * steps and then deactivates the object. Log lines are counted to show that repeated requests
 * start no second fade.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Room;

public sealed class LoadingFadeTests : IDisposable
{
    private readonly RoomWorld _room = new();

    public LoadingFadeTests() => _room.Step();

    public void Dispose() => _room.Dispose();

    [Fact]
    public void The_overlay_fades_on_the_real_time_clock_once_and_is_then_hidden()
    {
        using var cap = Log.Capture();
        var overlay = GameObject.Find("loading")!;
        var group = overlay.GetComponent<CanvasGroup>()!;
        var jni = JNIToAndroidManager.Instance!;

        jni.FadeOutLoadingOverlay();
        jni.FadeOutLoadingOverlay(); // a second call while fading does nothing
        // Fifteen steps make 0.25 s, so alpha should be near 0.5; the range leaves room for a
        // frame either way.
        _room.Step(15); // a quarter of a second into the half-second fade
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        Assert.True(overlay.ActiveSelf);

        // The total is now 45 steps or 0.75 s, well past the end of the fade.
        _room.Step(30);
        Assert.Equal(0f, group.alpha);
        Assert.False(overlay.ActiveSelf);
        Assert.Single(cap.Messages, m => m == "[JNI] 已按名称定位 loading 遮罩");
        Assert.Single(cap.Messages, m => m == "[JNI] loading 遮罩已渐隐并隐藏");

        jni.FadeOutLoadingOverlay(); // the next success finds it inactive and skips silently
        _room.Step(40);
        Assert.Single(cap.Messages, m => m == "[JNI] loading 遮罩已渐隐并隐藏");
        Assert.DoesNotContain(cap.Of(LogLevel.Warning), m => m.Contains("loading", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_overlay_the_fade_is_skipped_with_a_warning()
    {
        // The overlay must be gone before the request, which looks it up at once.
        EngineObject.DestroyImmediate(GameObject.Find("loading"));
        using var cap = Log.Capture();
        JNIToAndroidManager.Instance!.FadeOutLoadingOverlay();
        Assert.Contains("[JNI] 未找到 loading 遮罩，跳过渐隐", cap.Of(LogLevel.Warning));
    }
}
