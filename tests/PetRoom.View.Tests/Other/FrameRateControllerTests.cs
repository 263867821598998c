/*
 * Checks that the frame rate component holds the application at 60 frames per second with vertical
 * sync off, stays single in its world, and applies both settings again on return from a pause or a
 * loss of focus. The constructor steps the room once, so the component is already running when a
 * test body starts. The tests then add a rival or upset the settings, and read the result through
 * App.
 */
using PetRoom.Engine;
using PetRoom.Testing;

namespace PetRoom.View.Tests.Other;

/// <summary>The room pins 60 frames per second with vertical sync off, and pins it again when the app comes back.</summary>
public sealed class FrameRateControllerTests : IDisposable
{
    private readonly RoomWorld _room = new();

    public FrameRateControllerTests() => _room.Step();

    public void Dispose() => _room.Dispose();

    private ApplicationSettings App => _room.World.Application;

    [Fact]
    public void The_room_manager_brings_one_controller_that_pins_sixty_without_vertical_sync()
    {
        var live = _room.World.GetSingleton<AndroidFrameRateController>();
        Assert.NotNull(live);
        Assert.Equal("AndroidFrameRateController", live.Name);
        Assert.Equal((60, 0), (App.TargetFrameRate, App.VSyncCount));
        Assert.Equal(60, AndroidFrameRateController.CurrentTargetFrameRate);

        // With one already live this must add nothing. The one added by hand below must give way
        // and take its whole GameObject with it.
        AndroidFrameRateController.EnsureExists(_room.World);
        var second = new GameObject("Second", _room.World).AddComponent<AndroidFrameRateController>();
        _room.Step();

        Assert.Single(_room.World.FindObjectsOfType<AndroidFrameRateController>());
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(live, _room.World.GetSingleton<AndroidFrameRateController>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coming_back_to_the_foreground_restores_sixty_and_vertical_sync_off(bool byResume)
    {
        // Both values differ from the pinned 60 and 0, so a restore can be told from settings that
        // were left alone.
        App.TargetFrameRate = 30;
        App.VSyncCount = 1;

        // Going away changes nothing.
        if (byResume) _room.World.NotifyApplicationPause(true);
        else _room.World.NotifyApplicationFocus(false);
        Assert.Equal((30, 1), (App.TargetFrameRate, App.VSyncCount));

        if (byResume) _room.World.NotifyApplicationPause(false);
        else _room.World.NotifyApplicationFocus(true);
        Assert.Equal((60, 0), (App.TargetFrameRate, App.VSyncCount));
    }
}
