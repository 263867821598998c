/*
 * Lets one overlap loop serve both sphere and box queries: the factories store the probe's data
 * with a flag, and Touches reads the flag to pick which collider test runs. Radius and extents are
 * checked by PhysicsWorld beforehand.
 */
using System.Numerics;

namespace PetRoom.Engine;

/// <summary>The probe of an overlap query: a sphere or an oriented box.</summary>
internal readonly struct OverlapShape
{
    private readonly OrientedBox _box;
    private readonly Vector3 _center;
    private readonly float _radius;
    private readonly bool _isBox;

    private OverlapShape(OrientedBox box, Vector3 center, float radius, bool isBox)
    {
        _box = box;
        _center = center;
        _radius = radius;
        _isBox = isBox;
    }

    /// <summary>
    /// The box stays default and has no valid axes, so it must not be read while the flag is false.
    /// </summary>
    public static OverlapShape Sphere(Vector3 center, float radius) => new(default, center, radius, isBox: false);

    public static OverlapShape Box(Vector3 center, Vector3 halfExtents, Quaternion orientation)
        => new(new OrientedBox(center, orientation, halfExtents), center, 0f, isBox: true);

    public bool Touches(Collider collider) => _isBox ? collider.Overlaps(_box) : collider.OverlapsSphere(_center, _radius);
}
