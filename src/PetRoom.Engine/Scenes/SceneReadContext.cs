/*
 * Carries what one file read shares between building objects and filling their fields. While
 * SceneLoader.BuildTree runs, it adds parentless objects to Roots and each component's field JSON
 * to PendingFields. ApplyFields must come after the whole tree is built, so that a reference can
 * name an object further down the file. It reads values through SceneLoader, which calls back into
 * LoadAsset and ResolveReference.
 */
using System.Text.Json;

namespace PetRoom.Engine;

/// <summary>State of one scene or template read: its roots, and field values waiting for every object to exist.</summary>
public sealed class SceneReadContext
{
    internal SceneReadContext(AssetDatabase? assets, string sourceName)
    {
        Assets = assets;
        SourceName = sourceName;
    }

    /// <summary>
    /// Null when a template is read with no database given and no current world.
    /// </summary>
    public AssetDatabase? Assets { get; }

    public string SourceName { get; }

    internal List<GameObject> Roots { get; } = [];

    internal List<(Component Component, JsonElement Fields)> PendingFields { get; } = [];

    internal void ApplyFields()
    {
        foreach (var (component, fields) in PendingFields)
        {
            // Thrown outside the try below, so it fails the whole read, whereas one bad value
            // costs only its own field. LoadFromJson applies fields before unloading, so the world
            // keeps its old objects.
            if (fields.ValueKind != JsonValueKind.Object) throw new JsonException($"fields of {component.GetType().Name} must be an object");
            foreach (var p in fields.EnumerateObject())
            {
                var member = SceneLoader.FindMember(component.GetType(), p.Name);
                if (member is null)
                {
                    Log.Warning($"[Scene] {SourceName}: {component.GetType().Name} on {component.GameObject.Name} has no field {p.Name}");
                    continue;
                }
                try
                {
                    member.Value.Set(component, SceneLoader.ReadFieldValue(p.Value, member.Value.Type, this));
                }
                catch (Exception ex) when (ex is JsonException or JsonMappingException or FormatException or InvalidOperationException or ArgumentException)
                {
                    Log.Warning($"[Scene] {SourceName}: {component.GetType().Name}.{p.Name} on {component.GameObject.Name}: {ex.Message}");
                }
            }
        }
        PendingFields.Clear();
    }

    public object? LoadAsset(Type type, string path)
    {
        if (Assets is null) return null;
        var asset = Assets.Load(type, path);
        if (asset is null) Log.Warning($"[Scene] {SourceName}: asset {path} ({type.Name}) not found");
        return asset;
    }

    /// <summary>An object of this file by path from a root ("Room/diban/Wall"); its transform or component when the field wants one.</summary>
    public object? ResolveReference(string path, Type wanted)
    {
        GameObject? target = null;
        // "/Room/diban/Wall/" becomes "Room/diban/Wall": the root name is "Room" and "diban/Wall"
        // is searched below it.
        var trimmed = path.Trim('/');
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in Roots)
        {
            // Roots may share a name, so a failed search under one moves on to the next; the first
            // hit in file order wins.
            if (root.Name != rootName) continue;
            target = slash < 0 ? root : root.Transform.Find(trimmed[(slash + 1)..])?.GameObject;
            if (target is not null) break;
        }
        if (target is null)
        {
            Log.Warning($"[Scene] {SourceName}: reference {path} not found");
            return null;
        }
        // A field typed as the base EngineObject gets the object itself, not a component.
        if (wanted == typeof(GameObject) || wanted == typeof(EngineObject)) return target;
        if (wanted == typeof(Transform)) return target.Transform;
        return target.GetComponent(wanted);
    }
}
