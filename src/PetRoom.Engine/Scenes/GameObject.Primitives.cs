using System.Numerics;

namespace PetRoom.Engine;

public sealed partial class GameObject
{
    /// <summary>The lit, light grey material new primitives share; made once, by the type initialiser, on whichever thread asks first.</summary>
    public static Material DefaultMaterial => SharedDefaults.Material;

    /// <summary>A primitive shape in the current world: mesh, lit renderer and a matching collider.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
        => CreatePrimitive(type, World.Current ?? throw new InvalidOperationException("No world is running on this thread."));

    /// <summary>A primitive shape in <paramref name="world"/>: mesh, lit renderer and a matching collider.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, World world)
    {
        var go = new GameObject(type.ToString(), world);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterials = [DefaultMaterial];
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                // A cylinder takes a capsule, as there are no mesh colliders.
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Plane:
                go.AddComponent<BoxCollider>().Size = new Vector3(10f, 0f, 10f);
                break;
            case PrimitiveType.Quad:
                go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0f);
                break;
            default:
                go.AddComponent<BoxCollider>();
                break;
        }
        return go;
    }

    private static class SharedDefaults
    {
        public static readonly Material Material = new(Shader.Lit) { Name = "Default-Material", Color = new Color(0.85f, 0.85f, 0.85f) };
    }
}
