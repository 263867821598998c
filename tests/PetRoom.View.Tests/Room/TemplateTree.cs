using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View.Tests.Room;

/// <summary>Object trees outside any world (templates): a transform tree with its colliders and renderers is plain data.</summary>
internal static class TemplateTree
{
    public static GameObject Node(string name, GameObject? parent = null, Vector3? position = null)
    {
        var go = new GameObject((World?)null, name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        if (position is { } p) go.Transform.Position = p;
        return go;
    }

    /// <summary>A box collider of <paramref name="size"/> (default one metre) at <paramref name="center"/> on its own child of <paramref name="parent"/>, or on a new root.</summary>
    public static BoxCollider Box(string name, Vector3 center, Vector3? size = null, GameObject? parent = null)
    {
        var box = Node(name, parent).AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size ?? Vector3.One;
        return box;
    }

    /// <summary>A drawn unit cube (mesh and renderer, no collider) at <paramref name="position"/>, scaled by <paramref name="scale"/>.</summary>
    public static GameObject Drawn(string name, Vector3 position, Vector3? scale = null, GameObject? parent = null)
    {
        var go = Node(name, parent, position);
        go.Transform.LocalScale = scale ?? Vector3.One;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>A listed piece of <paramref name="typeName"/>: a one-metre box collider with a drawn cube, footprint centred at <paramref name="position"/>.</summary>
    public static FurnitureInstance Piece(string typeName, Vector3 position, Vector3? size = null)
    {
        var go = Drawn("Furniture_" + typeName, position, size);
        go.AddComponent<BoxCollider>();
        return new FurnitureInstance { id = typeName, typeName = typeName, localScale = size ?? Vector3.One, gameObject = go };
    }
}
