using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PetRoom.HostClient;

/// <summary>How records become the view's JSON and back: camelCase keys, unset keys left out, text kept as is.</summary>
internal static class HostJson
{
    public static readonly JsonSerializerOptions Write = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // Chinese and other text goes out as UTF-8, not as escapes; the line is still pure JSON.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public static readonly JsonSerializerOptions Read = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
    };

    /// <summary>The record's JSON with brackets inside strings escaped (see <see cref="EscapeBracketsInStrings"/>).</summary>
    public static string Serialize(object value) => EscapeBracketsInStrings(JsonSerializer.Serialize(value, value.GetType(), Write));

    /// <summary>
    /// Writes every brace and square bracket inside a JSON string as a \u escape. The view finds an event's data by
    /// counting brackets in the raw text, strings included, so a "}" in a chat text would cut the data short; the
    /// escaped form is the same JSON value and leaves only structural brackets to count.
    /// </summary>
    public static string EscapeBracketsInStrings(string json)
    {
        StringBuilder? escaped = null;
        var inString = false;
        var copied = 0;
        for (var i = 0; i < json.Length; i++)
        {
            var c = json[i];
            if (!inString)
            {
                if (c == '"') inString = true;
                continue;
            }
            if (c == '\\')
            {
                i++;
                continue;
            }
            if (c == '"')
            {
                inString = false;
                continue;
            }
            var code = c switch
            {
                '{' => "\\u007B",
                '}' => "\\u007D",
                '[' => "\\u005B",
                ']' => "\\u005D",
                _ => null,
            };
            if (code is null) continue;
            escaped ??= new StringBuilder(json.Length + 16);
            escaped.Append(json, copied, i - copied).Append(code);
            copied = i + 1;
        }
        if (escaped is null) return json;
        return escaped.Append(json, copied, json.Length - copied).ToString();
    }
}
