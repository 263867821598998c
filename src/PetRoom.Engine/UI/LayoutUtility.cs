namespace PetRoom.Engine;

/// <summary>The sizes an object offers to layout: a <see cref="LayoutElement"/>'s values where it sets them, else the largest its other layout elements offer (0 when none).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(GameObject go, int axis) => Get(go, axis, static (e, a) => a == 0 ? e.MinWidth : e.MinHeight);

    /// <summary>Never below the minimum size.</summary>
    public static float GetPreferredSize(GameObject go, int axis)
        => MathF.Max(GetMinSize(go, axis), Get(go, axis, static (e, a) => a == 0 ? e.PreferredWidth : e.PreferredHeight));

    public static float GetFlexibleSize(GameObject go, int axis) => Get(go, axis, static (e, a) => a == 0 ? e.FlexibleWidth : e.FlexibleHeight);

    /// <summary>Whether layout groups place this object: active, and not marked to be ignored.</summary>
    public static bool TakesPart(GameObject go) => go.ActiveSelf && go.GetComponent<LayoutElement>() is not { Enabled: true, ignoreLayout: true };

    private static float Get(GameObject go, int axis, Func<ILayoutElement, int, float> value)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { Enabled: true } over && value(over, axis) is var v && v >= 0f) return v;
        }
        var best = -1f;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is LayoutElement || c.IsDestroyed || c is not ILayoutElement e || (c is Behaviour b && !b.Enabled)) continue;
            best = MathF.Max(best, value(e, axis));
        }
        return best >= 0f ? best : 0f;
    }
}
