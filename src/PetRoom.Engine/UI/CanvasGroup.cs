namespace PetRoom.Engine;

/// <summary>Opacity and interactivity for an element and everything below it.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Product of this group's alpha and every group above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g) a *= MathX.Clamp01(g.alpha);
            return a;
        }
    }
}
