/*
 * Stores each object's local position, rotation and scale together with its place in the object
 * tree. World values are not cached: getters work them out on each read by going up through the
 * parents, and world setters convert the value into the parent's space and store the local result.
 * Local setters end in MarkChanged, which flags the whole subtree. SetParent also reports to the
 * world, which updates its root list and wakes or disables the subtree, while the silent variants
 * leave that to their caller.
 */
using System.Numerics;

namespace PetRoom.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>A read-only view of a transform's children whose enumerator is the list's own struct.</summary>
public readonly struct ChildList(List<Transform> list) : IReadOnlyList<Transform>
{
    public int Count => list.Count;

    public Transform this[int index] => list[index];

    /// <summary>
    /// This enumerates the live list, so adding or removing children inside a foreach makes the
    /// next step throw; copy the children first if the loop body may re-parent.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}

/// <summary>Position, rotation and scale of an object relative to its parent, and the object tree.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order. A child's Parent and its entry here must change together, as
    /// Reparent and DetachFromParentSilently do.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation at all, so identity has to be set
    /// explicitly; likewise a default scale would collapse the object to a point.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    /// <summary>The direct children in order; a foreach over it allocates nothing.</summary>
    public ChildList Children => new(_children);

    public int ChildCount => _children.Count;

    /// <summary>Set whenever this transform or an ancestor moves; components clear it when they have looked.</summary>
    public bool HasChanged { get; set; }

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches tell whether a pose is stale.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps rounding from building up over repeated turns. The value must not be
        // zero, which has no unit form.
        set { _localRotation = Quaternion.Normalize(value); MarkChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        // Angles are derived from the quaternion on each read and not remembered, so a different
        // but equivalent triple may come back than was set.
        get => QuaternionX.ToEuler(_localRotation);
        set => LocalRotation = QuaternionX.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        // World rotation is parent * local, so the local part is the parent's inverse multiplied
        // on the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => QuaternionX.ToEuler(Rotation);
        set => Rotation = QuaternionX.Euler(value);
    }

    /// <summary>World scale as the product of the chain's scales (exact without skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(VectorX.Forward, Rotation);
        set => Rotation = QuaternionX.LookRotation(value);
    }

    /// <summary>
    /// The setter builds a fresh rotation from the world axis and ignores the current one, so any
    /// earlier twist about that axis is lost.
    /// </summary>
    public Vector3 Right
    {
        get => Vector3.Transform(VectorX.Right, Rotation);
        set => Rotation = QuaternionX.FromToRotation(VectorX.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(VectorX.Up, Rotation);
        set => Rotation = QuaternionX.FromToRotation(VectorX.Up, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The field is written directly so that only the rotation setter below marks the subtree,
        // raising Version once instead of twice.
        _localPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        // Each level scales, rotates, then offsets, from this transform outwards. Without
        // rotation, local x = 1 on a child at x = 1 under a parent at x = 10 with scale 2 gives 1
        // + 1 = 2, then 10 + 2 * 2 = 14.
        for (var t = this; t is not null; t = t.Parent)
            point = t._localPosition + Vector3.Transform(point * t._localScale, t._localRotation);
        return point;
    }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // The recursion undoes the outermost level first, then this one in reverse order: offset,
        // rotation, scale. For a parent at x = 10 with scale 2 and a child at x = 1, world 14
        // becomes (14 - 10) / 2 = 2, then 2 - 1 = 1.
        if (Parent is not null) point = Parent.InverseTransformPoint(point);
        return SafeDivide(Vector3.Transform(point - _localPosition, Quaternion.Inverse(_localRotation)), _localScale);
    }

    /// <summary>Local direction to world direction (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world vector (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        for (var t = this; t is not null; t = t.Parent)
            vector = Vector3.Transform(vector * t._localScale, t._localRotation);
        return vector;
    }

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        if (Parent is not null) vector = Parent.InverseTransformVector(vector);
        return SafeDivide(Vector3.Transform(vector, Quaternion.Inverse(_localRotation)), _localScale);
    }

    /// <summary>Local-to-world matrix in System.Numerics' row-vector form (p' = p * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix acts first, so this order matches
            // TransformPoint, and the parent's matrix goes on the right.
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale on an axis leaves no inverse, and the result is then identity;
    /// InverseTransformPoint instead returns 0 on such an axis.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// Self turns the translation but does not scale it, so distances are world units: moving 1
    /// under an unrotated parent of scale 2 changes the local position by 0.5.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self) => RotateBy(QuaternionX.Euler(eulerDegrees), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) => RotateBy(QuaternionX.AngleAxis(degrees, axis), relativeTo);

    private void RotateBy(Quaternion q, Space relativeTo)
    {
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns the object by <paramref name="degrees"/> about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = QuaternionX.AngleAxis(degrees, axis);
        // The offset from the pivot is turned and added back: x = 3 turned 180 degrees about the y
        // axis through x = 1 ends at x = -1.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, VectorX.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - Position;
        // A target closer than about 1E-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (d.LengthSquared() > 1E-12f) Rotation = QuaternionX.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // A cycle would make every walk up the parents endless, so it is refused before anything
        // changes.
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException("An object cannot be parented under itself.");
        // Read before the move, because the new ancestors may alter it; the world compares both
        // states and runs enable or disable work only if they differ.
        var wasActive = GameObject.ActiveInHierarchy;
        Reparent(parent, worldPositionStays);
        GameObject.World?.OnParentChanged(GameObject, wasActive);
    }

    /// <summary>Re-parents without lifecycle work; the caller wakes the tree afterwards.</summary>
    internal void SetParentSilently(Transform parent, bool worldPositionStays) => Reparent(parent, worldPositionStays);

    private void Reparent(Transform? parent, bool worldPositionStays)
    {
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            // World values depend on the old parent chain, so they must be read before the links
            // change.
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            // World scale 3 under a parent of world scale 2 becomes 1.5 locally. Where the
            // parent's scale is 0 the local scale becomes 0.
            _localScale = parent is null ? scale : SafeDivide(scale, parent.LossyScale);
        }
        // Needed even when the local values are kept, since the new parent changes the world
        // placement.
        MarkChanged();
    }

    /// <summary>
    /// Unlinks the top of a tree being destroyed; no placement is converted, nothing is marked as
    /// changed and the world is not told.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A direct child by name, or a descendant by a path "a/b".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first sibling with the name wins and there is no backtracking: if two children
            // are called "a" and only the second holds "b", "a/b" gives null.
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>A descendant with this name at any depth, breadth first.</summary>
    public Transform? FindDeep(string name)
    {
        // Seeded with the children, so this transform itself is never a match.
        var queue = new Queue<Transform>(_children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.GameObject.Name == name) return t;
            foreach (var c in t._children) queue.Enqueue(c);
        }
        return null;
    }

    /// <summary>
    /// Without a parent the index comes from the world's root list, and it is 0 outside any world.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.World?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        // The index applies to the list after removal and is clamped to it: in A, B, C, moving A
        // to 1 gives B, A, C, and int.MaxValue appends. Roots are left where they are.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void DetachChildren()
    {
        // SetParent removes each child from the list, so the loop runs over a copy. The children
        // become roots and keep their world placement.
        foreach (var c in _children.ToArray()) c.SetParent(null);
    }

    private void MarkChanged()
    {
        HasChanged = true;
        Version++;
        // Descends even where HasChanged is already set, because each Version must still rise; one
        // move therefore costs a visit to the whole subtree.
        foreach (var c in _children) c.MarkChanged();
    }

    /// <summary>
    /// An axis with zero scale yields 0 instead of infinity or NaN, which would otherwise spread
    /// into stored positions and scales.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 v, Vector3 s)
        => new(s.X == 0f ? 0f : v.X / s.X, s.Y == 0f ? 0f : v.Y / s.Y, s.Z == 0f ? 0f : v.Z / s.Z);
}
