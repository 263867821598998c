namespace PetRoom.Engine;

/// <summary>
/// The app's frame pacing as components ask for it: a target frame rate and a vertical-sync count. The window loop
/// reads them each frame and applies them when <see cref="Version"/> moves; a headless world only keeps them.
/// </summary>
public sealed class ApplicationSettings
{
    private int _targetFrameRate = -1;
    private int _vSyncCount;

    /// <summary>Frames per second the loop aims for; zero or below means the platform's default pace.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (_targetFrameRate == value) return;
            _targetFrameRate = value;
            Version++;
        }
    }

    /// <summary>Display refreshes per frame: 0 is no vertical sync (the frame rate then paces the loop), 1 and up wait for the display.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (_vSyncCount == value) return;
            _vSyncCount = value;
            Version++;
        }
    }

    /// <summary>Moves on every change, so a loop applies the settings only when they changed.</summary>
    public int Version { get; private set; }
}
