/*
 * Turns scene-file JSON into meshes and materials for component fields of those types. The static
 * constructor of SceneLoader calls Register, and ReadFieldValue later picks a reader by the
 * field's exact type. A JsonException thrown here is caught in SceneReadContext.ApplyFields, which
 * warns and leaves that one field as it was.
 */
using System.Text.Json;

namespace PetRoom.Engine;

/// <summary>Scene-file forms of engine values: meshes by primitive name, materials written inline.</summary>
internal static class EngineValueReaders
{
    public static void Register()
    {
        // The key in the reader table is the type argument, inferred from each reader's return
        // type: Mesh here, Material below.
        SceneLoader.RegisterValueReader(ReadMesh);
        SceneLoader.RegisterValueReader(ReadMaterial);
    }

    /// <summary>"Cube", "Sphere"… or {"$asset": …} (handled before readers run).</summary>
    private static Mesh? ReadMesh(JsonElement e, SceneReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        // Case matters: "Cube" parses, while "cube" falls through to the exception.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<PrimitiveType>(e.GetString(), out var type))
            return PrimitiveMeshes.Get(type);
        throw new JsonException($"a mesh is a primitive name (Cube, Sphere, Capsule, Cylinder, Plane, Quad), got {e}");
    }

    /// <summary>{"shader": "PetRoom/Lit", "color": [r, g, b, a], "texture": "Path", "floats": {...}, "colors": {...}, "name": …}.</summary>
    private static Material? ReadMaterial(JsonElement e, SceneReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException($"a material is an object, got {e}");
        // A missing or non-string shader falls back to lit silently; only a name that Find doesn't
        // know gets the warning below.
        var shaderName = e.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : Shader.LitName;
        var shader = Shader.Find(shaderName);
        if (shader is null)
        {
            Log.Warning($"[Scene] {ctx.SourceName}: unknown shader {shaderName}, using {Shader.LitName}");
            shader = Shader.Lit;
        }
        // Made anew on each read, so two fields with identical inline text get separate materials.
        var m = new Material(shader);
        if (e.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String) m.Name = name.GetString()!;
        if (e.TryGetProperty("color", out var color)) m.Color = (Color)Json.ReadValue(color, typeof(Color))!;
        if (e.TryGetProperty("texture", out var tex) && tex.ValueKind == JsonValueKind.String)
            m.MainTexture = ctx.LoadAsset(typeof(Texture2D), tex.GetString()!) as Texture2D;
        // GetSingle throws on a value that isn't a number, and the field then loses the whole
        // material, not just that entry.
        if (e.TryGetProperty("floats", out var floats) && floats.ValueKind == JsonValueKind.Object)
            foreach (var p in floats.EnumerateObject()) m.SetFloat(p.Name, p.Value.GetSingle());
        if (e.TryGetProperty("colors", out var colors) && colors.ValueKind == JsonValueKind.Object)
            foreach (var p in colors.EnumerateObject()) m.SetColor(p.Name, (Color)Json.ReadValue(p.Value, typeof(Color))!);
        return m;
    }
}
