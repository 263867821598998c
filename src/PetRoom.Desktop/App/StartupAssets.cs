using System.Reflection;
using System.Text.Json;
using PetRoom.Engine;

namespace PetRoom.Desktop;

/// <summary>
/// Checks, before anything runs, the assets without which the room cannot start: the room scene, every template it
/// places or names (the pet), recursively, and the animator controllers of their animators (without one the host's
/// "room.init" fails). A broken one would leave the view running empty, waiting for a host answer that never comes.
/// Pictures and sounds are not among them: a missing one is logged and drawn or played without.
/// </summary>
internal static class StartupAssets
{
    // The scene and template files allow comments and trailing commas, as the scene loader does.
    private static readonly JsonDocumentOptions FileOptions = new() { MaxDepth = 128, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Null when they all load, else what is wrong, naming the asset.</summary>
    public static string? FindProblem(AssetDatabase assets, string scenePath)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var scene = $"the room scene {scenePath}";
        if (assets.ResolveFile(scenePath, ".json") is null) return $"{scene} is missing (no {scenePath}.json in {assets.Root})";
        if (assets.Load<TextAsset>(scenePath) is not { } text) return $"{scene} cannot be read; the log above says why";
        List<(string Path, Type Type)> needed = [];
        try
        {
            using var doc = JsonDocument.Parse(text.Text, FileOptions);
            if (!doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                return $"{scene} cannot be read: it has no \"objects\" array";
            Collect(doc.RootElement, needed);
        }
        catch (JsonException ex)
        {
            return $"{scene} cannot be read: {ex.Message}";
        }
        return FindProblem(assets, scene, needed, new HashSet<string>(StringComparer.Ordinal) { scenePath });
    }

    private static string? FindProblem(AssetDatabase assets, string owner, List<(string Path, Type Type)> needed, HashSet<string> seen)
    {
        foreach (var (path, type) in needed)
        {
            if (!seen.Add(path)) continue;
            var what = type == typeof(GameObject) ? $"the template {path}, which {owner} places," : $"the animator controller {path}, which {owner} uses,";
            if (assets.ResolveFile(path, ".json") is not { } file) return $"{what} is missing (no {path}.json in {assets.Root})";
            List<(string Path, Type Type)> inner = [];
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), FileOptions);
                if (type == typeof(GameObject)) Collect(doc.RootElement, inner);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                return $"{what} cannot be read: {ex.Message}";
            }
            if (assets.Load(type, path) is null) return $"{what} cannot be read; the log above says why";
            if (FindProblem(assets, $"the template {path}", inner, seen) is { } problem) return problem;
        }
        return null;
    }

    /// <summary>Adds the templates and controllers an object tree refers to, in file order.</summary>
    private static void Collect(JsonElement element, List<(string Path, Type Type)> needed)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Collect(item, needed);
                return;
            case JsonValueKind.Object:
                break;
            default:
                return;
        }
        if (element.TryGetProperty("$template", out var template) && template.ValueKind == JsonValueKind.String)
            needed.Add((template.GetString()!, typeof(GameObject)));
        if (element.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var component in components.EnumerateArray())
            {
                if (component.ValueKind != JsonValueKind.Object || !component.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object) continue;
                var type = component.TryGetProperty("type", out var name) && name.ValueKind == JsonValueKind.String ? ComponentRegistry.Resolve(name.GetString()!) : null;
                if (type is null) continue;
                foreach (var field in fields.EnumerateObject())
                {
                    if (field.Value.ValueKind != JsonValueKind.Object || !field.Value.TryGetProperty("$asset", out var asset) || asset.ValueKind != JsonValueKind.String) continue;
                    var wanted = MemberType(type, field.Name);
                    if (wanted == typeof(GameObject) || wanted == typeof(AnimatorController)) needed.Add((asset.GetString()!, wanted));
                }
            }
        }
        if (element.TryGetProperty("children", out var children)) Collect(children, needed);
        if (element.TryGetProperty("objects", out var objects)) Collect(objects, needed);
    }

    /// <summary>The type of the member a file's key names, found as the scene loader finds it; null when there is none.</summary>
    private static Type? MemberType(Type component, string key)
    {
        var fields = SerializedFields.Of(component);
        var field = Array.Find(fields, f => f.Name == key)
            ?? Array.Find(fields, f => string.Equals(f.Name.TrimStart('_'), key.TrimStart('_'), StringComparison.OrdinalIgnoreCase));
        if (field is not null) return field.FieldType;
        return component.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(p => p.CanWrite && p.GetIndexParameters().Length == 0 && string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase))?.PropertyType;
    }
}
