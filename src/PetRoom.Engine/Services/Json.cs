using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PetRoom.Engine;

/// <summary>
/// Maps field records to and from JSON text. A record's keys are its data fields (<see cref="SerializedFields"/>:
/// public fields and [SerializeField] ones, base class first, in declaration order); properties are not mapped.
/// <para>Writing: every field, always, compact. A null string is written as "", a null list or array as [],
/// a null record as an object of its defaults (a new instance); integers and enums as JSON integers, floats in
/// their shortest round-trip form, vectors as {"x","y","z","w"}, colours as {"r","g","b","a"}. Non-ASCII text
/// is written as is. NaN and infinities cannot be written and throw <see cref="JsonMappingException"/>.</para>
/// <para>Reading: keys equal field names (case-sensitive); absent keys keep the record's defaults, unknown keys
/// are ignored, and a value of the wrong kind leaves its field unchanged: JSON null, a number for a string, a
/// non-integral or out-of-range number for an integer field (never truncated), an object for a list. Enums take
/// integers or member names. Vectors and colours also take arrays ([x, y, z]; a colour may omit alpha). A list
/// element that does not convert becomes the element's default ("" for strings), so indices stay stable.</para>
/// <para>Dictionaries, other collections, interfaces, delegates, chars, nullable values, scene objects and assets
/// are not mapped: such fields are skipped both ways.</para>
/// </summary>
public static partial class Json
{
    /// <summary>Deepest nesting read or written; deeper text is refused rather than risking the stack.</summary>
    public const int MaxDepth = 64;

    internal static readonly JsonWriterOptions CompactOptions = new()
    {
        // Keeps Chinese and other non-ASCII text readable; quotes, backslashes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Indented, non-ASCII kept as is: also the settings file's form.</summary>
    internal static readonly JsonWriterOptions IndentedOptions = CompactOptions with { Indented = true };

    /// <summary>The JSON form of <paramref name="value"/>; "{}" for null.</summary>
    public static string ToJson(object? value, bool indented = false)
    {
        if (value is null) return "{}";
        var type = value.GetType();
        var kind = KindOf(type);
        if (kind == JsonKind.Unsupported) throw new ArgumentException($"{type.Name} has no JSON form", nameof(value));
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, indented ? IndentedOptions : CompactOptions))
            WriteValue(w, value, type, kind, [], null);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A new <typeparamref name="T"/> with the fields the JSON object gives.</summary>
    /// <exception cref="JsonMappingException">The text is empty, malformed, too deep, not an object, or holds text that cannot be decoded.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <inheritdoc cref="FromJson{T}(string)"/>
    public static object FromJson(string json, Type type)
    {
        RequireRecord(type);
        using var doc = ParseObject(json, type);
        var record = CreateRecord(type) ?? throw new ArgumentException($"{type.Name} has no parameterless constructor", nameof(type));
        FillReadable(record, doc.RootElement, type);
        return record;
    }

    /// <summary>Sets the fields of an existing object from a JSON object; fields without a key keep their values.</summary>
    /// <exception cref="JsonMappingException">The text is empty, malformed, too deep, or not an object.</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (type.IsValueType) throw new ArgumentException("a struct would be filled as a copy; pass a class instance", nameof(target));
        RequireRecord(type);
        using var doc = ParseObject(json, type);
        FillReadable(target, doc.RootElement, type);
    }

    // A key or string the document cannot decode (a lone UTF-16 surrogate escape) is text that does not map, like
    // malformed JSON, not a fault of the caller.
    private static void FillReadable(object target, JsonElement obj, Type type)
    {
        try
        {
            Fill(target, obj, type);
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonMappingException($"unreadable text in JSON for {type.Name}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// One JSON value as <paramref name="type"/>, by the reading rules above (a record starts from its defaults).
    /// JSON null gives null for reference types.
    /// </summary>
    /// <exception cref="JsonMappingException">The value does not convert to the type, or the type is not mapped.</exception>
    public static object? ReadValue(JsonElement element, Type type)
    {
        if (KindOf(type) == JsonKind.Unsupported) throw new JsonMappingException($"{type.Name} values have no JSON form");
        if (TryRead(element, type, null, out var value)) return value;
        if (element.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        throw new JsonMappingException($"expected {type.Name}, got {Describe(element)}");
    }
}
