namespace PetRoom.Engine;

/// <summary>Opacity and interactivity for an element and everything below it; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    /// <summary>False makes the buttons below ignore the pointer (they still block it).</summary>
    public bool interactable = true;

    /// <summary>False lets the pointer pass through every graphic below.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Starts afresh here instead of multiplying with the groups above.</summary>
    public bool ignoreParentGroups;

    /// <summary>Product of this group's alpha and every group above it (up to one that ignores its parents).</summary>
    public float EffectiveAlpha => Combined(Transform).Alpha;

    /// <summary>The groups from <paramref name="from"/> upwards (up to one that ignores its parents), combined.</summary>
    internal static (float Alpha, bool Interactable, bool BlocksRaycasts) Combined(Transform? from)
    {
        var alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { } g) continue;
            alpha *= MathX.Clamp01(g.alpha);
            interactable &= g.interactable;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
        return (alpha, interactable, blocks);
    }
}
