using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

/// <summary>The window loop's pace follows what the world asks for, except in a screenshot run.</summary>
public sealed class FramePacingTests
{
    [Theory]
    [InlineData(-1, false, 60)] // nothing asked: the window's own default
    [InlineData(30, false, 30)]
    [InlineData(60, true, 0)] // a screenshot run is never held back
    public void The_loop_asks_raylib_for_the_worlds_target_frame_rate(int target, bool screenshot, int expected)
    {
        var settings = new ApplicationSettings { TargetFrameRate = target };

        Assert.Equal(expected, FramePacing.FrameRateFor(settings, 60, screenshot));
    }
}
