using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// Children in a row or a column, <see cref="spacing"/> apart inside the padding, the run placed by the child
/// alignment. Along an axis the group controls, a child gets its preferred size, plus a share of the free
/// space when the group expands children or the child is flexible; across, it gets the inner size when
/// expanded, else its preferred size up to the inner size. Along an axis it does not control, a child keeps its size.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    private readonly List<UIRect> _children = [];
    private float[] _sizes = new float[8];

    /// <summary>1 for a column, 0 for a row.</summary>
    protected abstract int MainAxis { get; }

    public override void SetLayout()
    {
        if (!IsActiveAndEnabled) return;
        CollectChildren();
        var n = _children.Count;
        if (n == 0) return;
        UIRect.Resolve(Transform, out var rect, out _);
        var main = MainAxis;
        var cross = 1 - main;
        if (_sizes.Length < n) _sizes = new float[Math.Max(n, _sizes.Length * 2)];

        // Along the run.
        var inner = Axis(rect.Size, main) - PaddingTotal(padding, main);
        var total = spacing * (n - 1);
        var flexibleSum = 0f;
        for (var i = 0; i < n; i++)
        {
            _sizes[i] = ChildSize(_children[i], main, preferred: true);
            total += _sizes[i];
            if (Controls(main)) flexibleSum += Flexible(_children[i], main);
        }
        var free = inner - total;
        if (free > 0f && Controls(main) && (flexibleSum > 0f || Expands(main)))
        {
            for (var i = 0; i < n; i++)
            {
                var share = flexibleSum > 0f ? Flexible(_children[i], main) / flexibleSum : 1f / n;
                _sizes[i] += free * share;
            }
            total = inner;
        }
        var position = PaddingStart(padding, main) + ((inner - total) * AlignmentFraction(main));
        for (var i = 0; i < n; i++)
        {
            _children[i].SetInsetAndSizeFromParentEdge(main, position, _sizes[i]);
            position += _sizes[i] + spacing;
        }

        // Across the run.
        var innerCross = Axis(rect.Size, cross) - PaddingTotal(padding, cross);
        for (var i = 0; i < n; i++)
        {
            var child = _children[i];
            float size;
            if (Controls(cross))
            {
                var min = LayoutUtility.GetMinSize(child.GameObject, cross);
                var wanted = Expands(cross) || Flexible(child, cross) > 0f ? innerCross : LayoutUtility.GetPreferredSize(child.GameObject, cross);
                size = MathF.Max(min, MathF.Min(innerCross, wanted));
            }
            else
            {
                size = Axis(child.Rect.Size, cross);
            }
            child.SetInsetAndSizeFromParentEdge(cross, PaddingStart(padding, cross) + ((innerCross - size) * AlignmentFraction(cross)), size);
        }

        // Nested groups place their own children inside the sizes just given.
        for (var i = 0; i < n; i++) _children[i].GetComponent<LayoutGroup>()?.SetLayout();
        _children.Clear();
    }

    protected override float CalculateSize(int axis, bool preferred)
    {
        CollectChildren();
        var result = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            var v = ChildSize(_children[i], axis, preferred);
            result = axis == MainAxis ? result + v : MathF.Max(result, v);
        }
        if (axis == MainAxis && _children.Count > 1) result += spacing * (_children.Count - 1);
        _children.Clear();
        return result + PaddingTotal(padding, axis);
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float ChildSize(UIRect child, int axis, bool preferred)
    {
        if (!Controls(axis)) return Axis(child.Rect.Size, axis);
        return preferred ? LayoutUtility.GetPreferredSize(child.GameObject, axis) : LayoutUtility.GetMinSize(child.GameObject, axis);
    }

    private static float Flexible(UIRect child, int axis) => MathF.Max(0f, LayoutUtility.GetFlexibleSize(child.GameObject, axis));

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private void CollectChildren()
    {
        _children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (LayoutUtility.TakesPart(go) && go.GetComponent<UIRect>() is { } r) _children.Add(r);
        }
    }
}
