using System.Numerics;

namespace PetRoom.Engine;

/// <summary>
/// A shape on a scene object that physics queries see. Shapes are given in the object's local space and
/// follow its world pose and lossy scale. A collider takes part in queries while it is enabled, its
/// object is active in the hierarchy, and it is not destroyed.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool enabled = true;
    [SerializeField] private bool isTrigger;

    private PhysicsWorld? _physics;

    // This collider's place in its physics world's list.
    internal int PhysicsSlot = -1;

    // World pose of the transform, refreshed when the transform's version moves on.
    private int _poseVersion = -1;
    private Matrix4x4 _localToWorld;
    private Quaternion _rotation;
    private Vector3 _scale;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Triggers are seen by queries according to <see cref="QueryTriggerInteraction"/>.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>World-space box around the shape: tight when axis-aligned, containing when rotated.</summary>
    public abstract Bounds Bounds { get; }

    internal bool TakesPart => enabled && !IsDestroyed && GameObject.World is not null && GameObject.ActiveInHierarchy;

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>Casts against this collider alone. A ray starting inside the shape does not hit it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!TakesPart || !PhysicsWorld.CanCast(ray, maxDistance)) return false;
        if (!IntersectRay(ray, out var distance, out var normal) || distance > maxDistance) return false;
        hitInfo = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    internal abstract bool IntersectRay(Ray ray, out float distance, out Vector3 normal);

    internal abstract bool Overlaps(in OrientedBox box);

    internal bool OverlapsSphere(Vector3 center, float radius)
        => Vector3.DistanceSquared(ClosestPoint(center), center) <= radius * radius;

    internal override void OnAttachedInternal()
    {
        var world = GameObject.World;
        if (world is null || _physics is not null) return;
        _physics = world.Physics;
        _physics.Register(this);
    }

    internal override void OnRemovedInternal()
    {
        _physics?.Unregister(this);
        _physics = null;
    }

    internal void SyncPose()
    {
        var t = Transform;
        if (t.Version == _poseVersion) return;
        _localToWorld = t.LocalToWorldMatrix;
        _rotation = t.Rotation;
        _scale = t.LossyScale;
        _poseVersion = t.Version;
    }

    private protected Vector3 ToWorldPoint(Vector3 local)
    {
        SyncPose();
        return Vector3.Transform(local, _localToWorld);
    }

    private protected Quaternion WorldRotation
    {
        get
        {
            SyncPose();
            return _rotation;
        }
    }

    /// <summary>Absolute lossy scale: shapes mirrored by a negative scale keep their size.</summary>
    private protected Vector3 WorldScale
    {
        get
        {
            SyncPose();
            return Vector3.Abs(_scale);
        }
    }
}
