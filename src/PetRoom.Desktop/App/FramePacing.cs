using PetRoom.Engine;
using Raylib_cs;

namespace PetRoom.Desktop;

/// <summary>
/// Applies the world's frame pacing (target frame rate, vertical sync) to the window whenever it changes. A
/// screenshot run is never paced: it measures what a frame costs.
/// </summary>
internal sealed class FramePacing
{
    private readonly ApplicationSettings _settings;
    private readonly int _defaultFrameRate;
    private readonly bool _unpaced;
    private int _applied = -1;

    public FramePacing(ApplicationSettings settings, int defaultFrameRate, bool unpaced)
    {
        _settings = settings;
        _defaultFrameRate = defaultFrameRate;
        _unpaced = unpaced;
    }

    /// <summary>The frame rate the loop asks raylib for with <paramref name="settings"/>: 0 for no limit.</summary>
    public static int FrameRateFor(ApplicationSettings settings, int defaultFrameRate, bool unpaced)
        => unpaced ? 0 : settings.TargetFrameRate > 0 ? settings.TargetFrameRate : defaultFrameRate;

    public void Update()
    {
        if (_applied == _settings.Version) return;
        _applied = _settings.Version;
        var rate = FrameRateFor(_settings, _defaultFrameRate, _unpaced);
        Raylib.SetTargetFPS(rate);
        if (_settings.VSyncCount > 0 && !_unpaced) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Log.Debug($"[Desktop] Frame pacing: {(rate > 0 ? rate + " fps" : "unlimited")}, vertical sync {(_settings.VSyncCount > 0 && !_unpaced ? "on" : "off")}");
    }
}
