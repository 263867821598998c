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
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<CanvasGroup>() is not { } g) continue;
                a *= MathX.Clamp01(g.alpha);
                if (g.ignoreParentGroups) break;
            }
            return a;
        }
    }
}
