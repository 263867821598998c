using System.Text.Json;

namespace PetRoom.Engine;

/// <summary>
/// Strict reading for the animation asset files: a value of the wrong kind is an error naming where it is,
/// never a silent default, so a broken asset fails to load instead of playing something else.
/// </summary>
internal static class AnimationJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = 32,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <exception cref="InvalidDataException">The text is not JSON or its root is not an object.</exception>
    public static JsonDocument ParseObject(string json, string what)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{what} is not valid JSON: {ex.Message}", ex);
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc.Dispose();
        throw new InvalidDataException($"{what} must be a JSON object");
    }

    public static string String(JsonElement o, string key, string where, string? fallback = null)
    {
        if (!o.TryGetProperty(key, out var v))
            return fallback ?? throw new InvalidDataException($"{where}: \"{key}\" is missing");
        if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{where}: \"{key}\" must be a string");
        return v.GetString()!;
    }

    public static float Number(JsonElement o, string key, string where, float? fallback = null)
    {
        if (!o.TryGetProperty(key, out var v))
            return fallback ?? throw new InvalidDataException($"{where}: \"{key}\" is missing");
        return Number(v, $"{where}: \"{key}\"");
    }

    public static float Number(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw new InvalidDataException($"{where} must be a finite number");
        return (float)d;
    }

    public static bool? Bool(JsonElement o, string key, string where)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"{where}: \"{key}\" must be true or false"),
        };
    }

    /// <summary>The array under <paramref name="key"/>; an empty one when absent and not required.</summary>
    public static IEnumerable<JsonElement> Array(JsonElement o, string key, string where, bool required)
    {
        if (!o.TryGetProperty(key, out var v))
        {
            if (required) throw new InvalidDataException($"{where}: \"{key}\" is missing");
            return [];
        }
        if (v.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: \"{key}\" must be an array");
        return v.EnumerateArray();
    }

    public static void RequireObject(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} must be an object");
    }
}
