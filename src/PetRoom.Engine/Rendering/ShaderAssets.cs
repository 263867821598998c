using System.Text.Json;

namespace PetRoom.Engine;

/// <summary>
/// Shaders as packaged assets: a JSON file {"shader": "registered name"} that names one of the shaders the renderer
/// knows, so a piece can load its shader by path the way it loads any other asset. A name nobody registered gives null.
/// </summary>
internal static class ShaderAssets
{
    public static void Register(AssetDatabase assets)
        => assets.RegisterLoader(full => FromJson(File.ReadAllText(full + ".json")), ".json");

    public static Shader? FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("shader", out var name)
            || name.ValueKind != JsonValueKind.String)
            return null;
        return Shader.Find(name.GetString()!);
    }
}
