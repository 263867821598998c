using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace PetRoom.Engine;

/// <summary>
/// Builds object trees from the scene file format: a scene is {"objects": [...]}, a template is one object.
/// An object is {"name", "tag", "layer" (name or index), "active", "position", "rotation" (Euler degrees),
/// "scale", "components": [{"type", "enabled", "fields": {...}}], "children": [...]}. Field values are JSON
/// values, {"$asset": "Path"} for assets, {"$ref": "Child/Path"} for objects of the same file (their
/// transform or a component of the field's type), or forms a value reader registered for the field's type.
/// An object {"$template": "Path", ...} is a copy of that template asset, with the entry's other keys on top.
/// </summary>
public static class SceneLoader
{
    private static readonly Dictionary<Type, Func<JsonElement, SceneReadContext, object?>> Readers = [];
    private static readonly Lock ReadersLock = new();

    // Scene and template files are hand-edited: comments and trailing commas are allowed.
    private static readonly JsonDocumentOptions FileOptions = new() { MaxDepth = 128, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static SceneLoader()
    {
        EngineValueReaders.Register();
    }

    /// <summary>Lets <paramref name="assets"/> load object-tree templates (".json") as <see cref="GameObject"/>s.</summary>
    public static void RegisterTemplates(AssetDatabase assets)
        => assets.RegisterLoader(full => LoadTemplate(File.ReadAllText(full + ".json"), Path.GetFileName(full), assets), ".json");

    /// <summary>Teaches the loader a JSON form for values of <typeparamref name="T"/> (meshes by primitive name, inline materials).</summary>
    public static void RegisterValueReader<T>(Func<JsonElement, SceneReadContext, T?> reader) where T : class
    {
        lock (ReadersLock) Readers[typeof(T)] = (e, c) => reader(e, c);
    }

    /// <summary>Replaces the world's scene objects (except those kept across loads) with the scene asset at <paramref name="path"/>.</summary>
    public static bool Load(World world, string path)
    {
        var text = world.Assets.Load<TextAsset>(path);
        if (text is null)
        {
            Log.Error($"[Scene] Scene not found: {path}");
            return false;
        }
        return LoadFromJson(world, text.Text, path);
    }

    public static bool LoadFromJson(World world, string json, string sourceName)
    {
        List<GameObject> roots;
        // Layer names and the templates the scene places resolve in this world.
        using var scope = world.Enter();
        try
        {
            using var doc = JsonDocument.Parse(json, FileOptions);
            if (!doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new JsonException("a scene needs an \"objects\" array");
            ReadLayers(world.Layers, doc.RootElement);
            var ctx = new SceneReadContext(world.Assets, sourceName);
            roots = [.. objects.EnumerateArray().Select(o => BuildTree(o, ctx, null))];
            ctx.ApplyFields();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"[Scene] Cannot read scene {sourceName}: {ex.Message}");
            return false;
        }
        world.UnloadSceneObjects();
        world.AdoptScene(roots);
        Log.Debug($"[Scene] Loaded {sourceName}: {roots.Count} root objects");
        return true;
    }

    /// <summary>A template (not in any world) from one object's JSON; null with an error logged when unreadable.</summary>
    public static GameObject? LoadTemplate(string json, string sourceName, AssetDatabase? assets = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, FileOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("a template is one object");
            var ctx = new SceneReadContext(assets ?? World.Current?.Assets, sourceName);
            var root = BuildTree(doc.RootElement, ctx, null);
            ctx.ApplyFields();
            return root;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"[Scene] Cannot read template {sourceName}: {ex.Message}");
            return null;
        }
    }

    private static void ReadLayers(LayerNames names, JsonElement root)
    {
        if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Object) return;
        foreach (var p in layers.EnumerateObject())
            if (int.TryParse(p.Name, out var index) && index is >= 0 and < 32
                && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } name)
                names.Define(index, name);
    }

    private static GameObject BuildTree(JsonElement e, SceneReadContext ctx, GameObject? parent)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException("an object entry must be a JSON object");
        var go = GetString(e, "$template") is { } templatePath
            ? InstanceOfTemplate(templatePath, ctx)
            : new GameObject(world: null, "GameObject");
        if (GetString(e, "name") is { } name) go.Name = name;
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        else ctx.Roots.Add(go);
        if (GetString(e, "tag") is { } tag) go.Tag = tag;
        if (e.TryGetProperty("layer", out var layer)) go.Layer = ReadLayer(layer, go.Name);
        if (e.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = ReadVector3(pos);
        if (e.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = QuaternionX.Euler(ReadVector3(rot));
        if (e.TryGetProperty("scale", out var scale)) go.Transform.LocalScale = ReadVector3(scale);
        if (e.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False) go.SetActive(false);
        if (e.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                var typeName = GetString(c, "type") ?? throw new JsonException($"a component of {go.Name} has no type");
                var type = ComponentRegistry.Resolve(typeName);
                if (type is null)
                {
                    Log.Warning($"[Scene] {ctx.SourceName}: unknown component type {typeName} on {go.Name}, skipped");
                    continue;
                }
                var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                if (component is Behaviour b && c.TryGetProperty("enabled", out var en) && en.ValueKind == JsonValueKind.False)
                    b.EnabledSilently = false;
                go.AttachComponent(component, runLifecycle: false);
                if (c.TryGetProperty("fields", out var fields)) ctx.PendingFields.Add((component, fields.Clone()));
            }
        }
        if (e.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) BuildTree(child, ctx, go);
        return go;
    }

    // A copy of a template asset, as instantiating it would make, named as the template; the entry's own keys then
    // override its name, tag, layer, placement and active flag, and add components and children.
    private static GameObject InstanceOfTemplate(string path, SceneReadContext ctx)
    {
        if (ctx.LoadAsset(typeof(GameObject), path) is not GameObject template) throw new JsonException($"template {path} not found");
        var copy = ObjectCloner.Clone(template, world: null, parent: null, worldPositionStays: false).Root;
        copy.Name = template.Name;
        return copy;
    }

    private static int ReadLayer(JsonElement e, string owner)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) && i is >= 0 and < 32) return i;
        if (e.ValueKind == JsonValueKind.String)
        {
            var index = LayerMask.NameToLayer(e.GetString()!);
            if (index >= 0) return index;
        }
        throw new JsonException($"unknown layer {e} on {owner}");
    }

    internal static Vector3 ReadVector3(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
            return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
        if (e.ValueKind == JsonValueKind.Object)
            return new Vector3(Num(e, "x"), Num(e, "y"), Num(e, "z"));
        throw new JsonException($"expected a vector [x, y, z], got {e}");

        static float Num(JsonElement o, string k) => o.TryGetProperty(k, out var v) ? v.GetSingle() : 0f;
    }

    private static string? GetString(JsonElement e, string key)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    internal static object? ReadFieldValue(JsonElement value, Type type, SceneReadContext ctx)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("$asset", out var asset))
                return ctx.LoadAsset(type, asset.GetString() ?? string.Empty);
            if (value.TryGetProperty("$ref", out var reference))
                return ctx.ResolveReference(reference.GetString() ?? string.Empty, type);
        }
        Func<JsonElement, SceneReadContext, object?>? reader;
        lock (ReadersLock) Readers.TryGetValue(type, out reader);
        if (reader is not null) return reader(value, ctx);
        if (type.IsArray && value.ValueKind == JsonValueKind.Array && NeedsContext(type.GetElementType()!))
        {
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, value.GetArrayLength());
            var i = 0;
            foreach (var item in value.EnumerateArray()) array.SetValue(ReadFieldValue(item, elementType, ctx), i++);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value.ValueKind == JsonValueKind.Array
            && NeedsContext(type.GetGenericArguments()[0]))
        {
            var elementType = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (var item in value.EnumerateArray()) list.Add(ReadFieldValue(item, elementType, ctx));
            return list;
        }
        return Json.ReadValue(value, type);
    }

    private static bool NeedsContext(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        lock (ReadersLock) return Readers.ContainsKey(t) || t.Namespace == typeof(Component).Namespace && t.IsClass && t != typeof(string);
    }

    /// <summary>The data member a file's key names: the field itself, a field named like it, or a settable public property.</summary>
    internal static (Type Type, Action<object, object?> Set)? FindMember(Type type, string key)
    {
        var fields = SerializedFields.Of(type);
        var field = fields.FirstOrDefault(f => f.Name == key)
            ?? fields.FirstOrDefault(f => string.Equals(f.Name.TrimStart('_'), key.TrimStart('_'), StringComparison.OrdinalIgnoreCase));
        if (field is not null) return (field.FieldType, field.SetValue);
        var prop = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(p => p.CanWrite && p.GetIndexParameters().Length == 0 && string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase));
        if (prop is not null) return (prop.PropertyType, prop.SetValue);
        return null;
    }
}
