using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Pins the view at 60 frames per second with vertical sync off, and pins it again whenever the app comes back
/// (focus regained, resumed from pause), since the platform may have changed the pace meanwhile.
/// </summary>
public sealed class AndroidFrameRateController : SingletonBehaviour<AndroidFrameRateController>
{
    public const int TargetFrameRate = 60;

    public static int CurrentTargetFrameRate => TargetFrameRate;

    /// <summary>Makes one on a new "AndroidFrameRateController" object when <paramref name="world"/> has none.</summary>
    public static void EnsureExists(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSingleton<AndroidFrameRateController>() is not null) return;
        new GameObject(nameof(AndroidFrameRateController), world).AddComponent<AndroidFrameRateController>();
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Apply();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) Apply();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Apply();
    }

    private void Apply()
    {
        var app = World.Application;
        app.VSyncCount = 0;
        app.TargetFrameRate = TargetFrameRate;
        Log.Debug($"[FrameRate] Target frame rate {TargetFrameRate}, vertical sync off");
    }
}
