/*
 * Converts JSON text into field values by reflection. ParseObject yields a document whose root is
 * an object, Fill matches its keys to fields, and TryRead converts each value according to the
 * JsonKind of the target type. The recursion runs through TryRead: nested objects go back to Fill,
 * and list elements go through ReadList and return to TryRead. A value that does not fit is
 * reported by a false return, not an exception, so it costs only its own field or element. The
 * elements read from the document's memory, so the caller must keep the document undisposed until
 * filling ends.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace PetRoom.Engine;

public static partial class Json
{
    /// <summary>
    /// Ownership of the returned document passes to the caller, which disposes it once the record
    /// is filled.
    /// </summary>
    private static JsonDocument ParseObject(string? json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonMappingException($"empty JSON text for {type.Name}");
        JsonDocument doc;
        try
        {
            // The parser refuses text nested deeper than MaxDepth, which also bounds the recursion
            // of Fill, TryRead and ReadList over the parsed elements.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException ex)
        {
            throw new JsonMappingException($"malformed JSON for {type.Name}: {ex.Message}", ex);
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The kind is read before Dispose, because an element cannot be used after its
            // document is disposed. The caller never receives this document, so it has to be
            // released here.
            var kind = doc.RootElement.ValueKind;
            doc.Dispose();
            throw new JsonMappingException($"expected a JSON object for {type.Name}, got {Describe(kind)}");
        }
        return doc;
    }

    /// <summary>
    /// Only record types have a field map to fill, so a list, number or vector type as the root is
    /// refused as a wrong argument and not as bad JSON.
    /// </summary>
    private static void RequireRecord(Type type)
    {
        if (KindOf(type) != JsonKind.Record) throw new ArgumentException($"{type.Name} is not a field record", nameof(type));
    }

    /// <summary>Sets each field named by a key of <paramref name="obj"/>; values that do not fit the field leave it unchanged.</summary>
    private static void Fill(object target, JsonElement obj, Type type)
    {
        var fields = FieldMap(type);
        // Keys are applied in text order, so a repeated key is applied again over the earlier
        // result: {"a":1,"a":2} leaves 2 in an int field, while {"a":1,"a":"x"} leaves 1.
        foreach (var p in obj.EnumerateObject())
        {
            if (!fields.TryGetValue(p.Name, out var field)) continue;
            // The present value goes in as the starting point for nested records and vectors.
            // SetValue is needed even when a record was filled in place: for a struct, GetValue
            // returns a boxed copy, and the changes would be lost without writing it back.
            if (TryRead(p.Value, field.FieldType, field.GetValue(target), out var value)) field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Converts <paramref name="e"/> to <paramref name="type"/>. Records and vectors given as objects start from
    /// <paramref name="current"/> (filled in place for class records), so absent keys keep what was there.
    /// </summary>
    private static bool TryRead(JsonElement e, Type type, object? current, out object? value)
    {
        value = null;
        var kind = KindOf(type);
        // Each guard checks the JSON kind as well as the target kind, so a mismatch falls through
        // to the default arm and returns false with a null value.
        switch (kind)
        {
            case JsonKind.String when e.ValueKind == JsonValueKind.String:
                value = e.GetString();
                return true;
            case JsonKind.Bool when e.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = e.GetBoolean();
                return true;
            case JsonKind.Integer when TryGetIntegral(e, out var n):
                return TryConvertIntegral(n, type, out value);
            case JsonKind.Enum:
                return TryReadEnum(e, type, out value);
            // The check follows the narrowing to float: 1e39 is a finite double but becomes
            // infinity as a float, so it is refused.
            case JsonKind.Single when e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && float.IsFinite((float)d):
                value = (float)d;
                return true;
            case JsonKind.Double when e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var dd) && double.IsFinite(dd):
                value = dd;
                return true;
            case JsonKind.Decimal when e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m):
                value = m;
                return true;
            case JsonKind.Vector2:
            case JsonKind.Vector3:
            case JsonKind.Vector4:
            case JsonKind.Quaternion:
            case JsonKind.Color:
                return TryReadVector(e, kind, current, out value);
            case JsonKind.List when e.ValueKind == JsonValueKind.Array:
                // Lists and arrays are built afresh and replace the current one; they are not
                // merged with its elements.
                value = ReadList(e, type);
                return true;
            case JsonKind.Array when e.ValueKind == JsonValueKind.Array:
                var list = ReadList(e, type);
                // ReadList returns a List even for an array type, so the elements are copied into
                // an array of the exact type the field requires.
                var array = Array.CreateInstance(type.GetElementType()!, list.Count);
                list.CopyTo(array, 0);
                value = array;
                return true;
            case JsonKind.Record when e.ValueKind == JsonValueKind.Object:
                // A class instance already in the field is filled in place, so other holders of
                // that reference see the changes. With no instance and no parameterless
                // constructor, the read fails and the field keeps its null.
                var record = current ?? CreateRecord(type);
                if (record is null) return false;
                Fill(record, e, type);
                value = record;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Elements are read with no current value, so records inside a list start from their defaults.
    /// For a list of int, [1,"x",3] gives 1, 0, 3.
    /// </summary>
    private static IList ReadList(JsonElement e, Type type)
    {
        var elementType = ElementType(type);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), e.GetArrayLength())!;
        foreach (var item in e.EnumerateArray())
            list.Add(TryRead(item, elementType, null, out var v) ? v : DefaultElement(elementType));
        return list;
    }

    /// <summary>What a list holds in place of an element that does not convert: keeps indices stable.</summary>
    private static object? DefaultElement(Type type) => KindOf(type) switch
    {
        JsonKind.String => string.Empty,
        JsonKind.List => Activator.CreateInstance(type),
        JsonKind.Array => Array.CreateInstance(type.GetElementType()!, 0),
        _ => type.IsValueType ? Activator.CreateInstance(type) : CreateRecord(type),
    };

    /// <summary>
    /// Decimal holds the whole long and ulong ranges exactly, which double does not. The test is on
    /// the value and not its spelling: 5.0 and 1e2 pass, 1.5 fails. On a false return n may still
    /// hold the fraction.
    /// </summary>
    private static bool TryGetIntegral(JsonElement e, out decimal n)
    {
        n = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out n) && n == decimal.Truncate(n);
    }

    /// <summary>
    /// Expects an integral n, since ChangeType would round a fraction. It does check the range: 300
    /// for a byte overflows and returns false instead of wrapping to 44.
    /// </summary>
    private static bool TryConvertIntegral(decimal n, Type type, out object? value)
    {
        try
        {
            value = Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>
    /// A number is range-checked against the underlying type but need not match a defined member.
    /// Text goes to Enum.TryParse, which also accepts comma-separated names and digits in a string.
    /// </summary>
    private static bool TryReadEnum(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (TryGetIntegral(e, out var n))
        {
            if (!TryConvertIntegral(n, Enum.GetUnderlyingType(type), out var raw)) return false;
            value = Enum.ToObject(type, raw!);
            return true;
        }
        return e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out value);
    }

    /// <summary>A vector or colour from {"x", "y", ...} / {"r", "g", ...} or [x, y, ...]; a colour array may omit alpha.</summary>
    private static bool TryReadVector(JsonElement e, JsonKind kind, object? current, out object? value)
    {
        value = null;
        var names = ComponentNames(kind);
        var count = names.Length;
        // Components the JSON does not give come from the current value; without one they are
        // zero, except that a colour starts opaque.
        var v = current is null ? (kind == JsonKind.Color ? new Vector4(0f, 0f, 0f, 1f) : default) : Decompose(current, kind);
        if (e.ValueKind == JsonValueKind.Array)
        {
            var length = e.GetArrayLength();
            if (length != count && !(kind == JsonKind.Color && length == 3)) return false;
            // A three-element array states a whole colour, so alpha becomes 1 even if the current
            // one was 0.5. An object with only "r" would keep the 0.5.
            if (length == 3 && kind == JsonKind.Color) v.W = 1f;
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // One bad component rejects the whole array, and v is a local copy, so nothing is
                // half applied. The object form below instead skips the bad component and keeps
                // its starting value.
                if (!TryGetSingle(item, out var c)) return false;
                v[i++] = c;
            }
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            for (var i = 0; i < names.Length; i++)
                if (e.TryGetProperty(names[i], out var item) && TryGetSingle(item, out var c)) v[i] = c;
        }
        else
        {
            return false;
        }
        value = Compose(v, kind);
        return true;
    }

    /// <summary>
    /// Range is judged after narrowing to float, as for single fields, so vector components never
    /// become infinite.
    /// </summary>
    private static bool TryGetSingle(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d)) return false;
        value = (float)d;
        return true;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Quotes at most 40 characters of the raw JSON, so a large object or list does not flood the
    /// exception message.
    /// </summary>
    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? $"{Describe(e.ValueKind)} ({raw})" : $"{Describe(e.ValueKind)} ({raw[..40]}…)";
    }
}
