using System.Collections;
using PetRoom.Engine;

namespace PetRoom.View;

// The loading overlay's fade-out after a room is ready.
public sealed partial class JNIToAndroidManager
{
    /// <summary>The overlay to fade, set in the scene; empty means look it up by name.</summary>
    public GameObject? loadingOverlay;

    public float loadingFadeDuration = 0.5f;

    private GameObject? resolvedLoadingOverlay;
    private Coroutine? loadingFadeRoutine;

    /// <summary>Fades the loading overlay out on the real-time clock and hides it; at most one fade at a time.</summary>
    public void FadeOutLoadingOverlay()
    {
        if (loadingFadeRoutine is not null) return;
        if (loadingOverlay is null && resolvedLoadingOverlay is null)
        {
            var found = FindLoadingOverlayByName();
            if (found is not null)
            {
                resolvedLoadingOverlay = found;
                Log.Debug("[JNI] 已按名称定位 loading 遮罩");
            }
        }
        var target = loadingOverlay ?? resolvedLoadingOverlay;
        if (target is null || target.IsDestroyed)
        {
            Log.Warning("[JNI] 未找到 loading 遮罩，跳过渐隐");
            return;
        }
        if (target.ActiveInHierarchy) loadingFadeRoutine = StartCoroutine(FadeLoadingOverlay(target));
    }

    /// <summary>An active object named "loading" with a screen canvas on itself or above it.</summary>
    private GameObject? FindLoadingOverlayByName()
    {
        foreach (var go in World.Objects)
        {
            if (go.Name != "loading" || !go.ActiveInHierarchy) continue;
            if (go.GetComponentInParent<Canvas>() is { renderMode: CanvasRenderMode.ScreenSpaceOverlay }) return go;
        }
        return null;
    }

    private IEnumerator FadeLoadingOverlay(GameObject target)
    {
        var group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        var duration = MathF.Max(loadingFadeDuration, 0.01f);
        var elapsed = 0f;
        while (elapsed < loadingFadeDuration)
        {
            elapsed += World.Time.UnscaledDeltaTime;
            group.alpha = MathX.Clamp01(1f - (elapsed / duration));
            yield return null;
        }
        group.alpha = 0f;
        target.SetActive(false);
        loadingFadeRoutine = null;
        Log.Info("[JNI] loading 遮罩已渐隐并隐藏");
    }
}
