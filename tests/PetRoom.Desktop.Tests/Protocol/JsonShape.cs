using System.Text.Json;

namespace PetRoom.Desktop.Tests.Protocol;

/// <summary>
/// Whether a documented JSON sample has the shape of a real one: the same keys in the same order, values of the same
/// kind, alike all the way down (a list by its first entries; an empty list or a null fits anything).
/// </summary>
internal static class JsonShape
{
    /// <summary>Null when <paramref name="actual"/> fits <paramref name="documented"/>, else the path where it does not.</summary>
    public static string? Mismatch(JsonElement documented, JsonElement actual, string path = "data")
    {
        if (documented.ValueKind == JsonValueKind.Null || actual.ValueKind == JsonValueKind.Null) return null;
        if (Kind(documented) != Kind(actual)) return $"{path}: {Kind(documented)} documented, {Kind(actual)} sent";
        if (documented.ValueKind == JsonValueKind.Object)
        {
            var keys = documented.EnumerateObject().Select(p => p.Name).ToList();
            var sent = actual.EnumerateObject().Select(p => p.Name).ToList();
            if (!keys.SequenceEqual(sent)) return $"{path}: keys [{string.Join(", ", keys)}] documented, [{string.Join(", ", sent)}] sent";
            foreach (var key in keys)
                if (Mismatch(documented.GetProperty(key), actual.GetProperty(key), path + "." + key) is { } inner) return inner;
            return null;
        }
        if (documented.ValueKind == JsonValueKind.Array && documented.GetArrayLength() > 0 && actual.GetArrayLength() > 0)
            return Mismatch(documented[0], actual[0], path + "[0]");
        return null;
    }

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => "bool",
        var kind => kind.ToString().ToLowerInvariant(),
    };
}
