/*
 * Each shape builder goes through Place, which makes a new game object, poses it and adds the
 * collider component, and then sets the shape's own properties. Objects land in the current world,
 * so a test has to create its world first. Sizes that are not passed keep the component's default.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests;

/// <summary>Builds collider objects in the current world for the physics tests, and compares vectors.</summary>
internal static class PhysicsShapes
{
    public static BoxCollider Box(Vector3 position, Vector3 euler = default, Vector3? size = null, Transform? parent = null)
    {
        var box = Place<BoxCollider>("Box", position, euler, parent);
        if (size is not null) box.Size = size.Value;
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius = 0.5f, Transform? parent = null)
    {
        var sphere = Place<SphereCollider>("Sphere", position, default, parent);
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// Direction 0, 1 or 2 lays the capsule's length along local x, y or z.
    /// </summary>
    public static CapsuleCollider Capsule(Vector3 position, int direction = 1, Vector3 euler = default, Vector3? scale = null)
    {
        var capsule = Place<CapsuleCollider>("Capsule", position, euler, null);
        capsule.Direction = direction;
        if (scale is not null) capsule.Transform.LocalScale = scale.Value;
        return capsule;
    }

    public static Transform Parent(Vector3 scale, Vector3 position = default)
    {
        var go = new GameObject("Parent");
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return go.Transform;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1E-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static T Place<T>(string name, Vector3 position, Vector3 euler, Transform? parent) where T : Collider, new()
    {
        var go = new GameObject(name);
        // Passing false and then writing local values makes position and euler relative to the
        // parent, so x 1 under a parent of scale 2 ends up at world x 2.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        return go.AddComponent<T>();
    }
}
