/*
 * Writes values to a Utf8JsonWriter. WriteValue picks the form from a JsonKind its caller has
 * already looked up, and hands records to WriteRecord, which calls back for each field. The path
 * list holds the types of the records now open; it limits the depth and stops null self-references
 * from expanding forever. When something throws, the writer is left in the middle of a value and
 * path is not unwound, so both must be abandoned.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace PetRoom.Engine;

public static partial class Json
{
    private static void WriteRecord(Utf8JsonWriter w, object record, Type type, List<Type> path)
    {
        // Counts open records only, not lists: 64 may be open and the next one throws. This is
        // what ends a true reference cycle, because the path check in WriteValue concerns null
        // values alone.
        if (path.Count >= MaxDepth) throw new JsonMappingException($"records nested deeper than {MaxDepth} levels (a reference cycle?) at {type.Name}");
        path.Add(type);
        w.WriteStartObject();
        foreach (var field in SerializedFields.Of(type))
        {
            var kind = KindOf(field.FieldType);
            // Must come before the property name is written, since a name without a value would be
            // invalid JSON.
            if (kind == JsonKind.Unsupported) continue;
            w.WritePropertyName(field.Name);
            WriteValue(w, field.GetValue(record), field.FieldType, kind, path, field);
        }
        w.WriteEndObject();
        path.RemoveAt(path.Count - 1);
    }

    /// <summary>
    /// List elements are passed the field of their list, so an error can still name where the value
    /// sits. The field is null when the root value itself is being written.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value, Type type, JsonKind kind, List<Type> path, FieldInfo? field)
    {
        switch (kind)
        {
            case JsonKind.String:
                w.WriteStringValue((string?)value ?? string.Empty);
                break;
            case JsonKind.Bool:
                w.WriteBooleanValue((bool)value!);
                break;
            case JsonKind.Integer:
            case JsonKind.Enum:
                WriteInteger(w, value!);
                break;
            case JsonKind.Single:
                var f = (float)value!;
                // Checked here so that the exception names the field; the writer's own refusal of
                // NaN or infinity could not.
                if (!float.IsFinite(f)) throw NotFinite(f, field);
                w.WriteNumberValue(f);
                break;
            case JsonKind.Double:
                var d = (double)value!;
                if (!double.IsFinite(d)) throw NotFinite(d, field);
                w.WriteNumberValue(d);
                break;
            case JsonKind.Decimal:
                w.WriteNumberValue((decimal)value!);
                break;
            case JsonKind.Vector2:
            case JsonKind.Vector3:
            case JsonKind.Vector4:
            case JsonKind.Quaternion:
            case JsonKind.Color:
                WriteVector(w, Decompose(value!, kind), kind, field);
                break;
            case JsonKind.List:
            case JsonKind.Array:
                var elementType = ElementType(type);
                // Looked up once for the whole list, as all elements are written by the declared
                // element type.
                var elementKind = KindOf(elementType);
                w.WriteStartArray();
                // A null list fails this test, which leaves the empty array.
                if (value is IEnumerable items)
                    foreach (var item in items) WriteValue(w, item, elementType, elementKind, path, field);
                w.WriteEndArray();
                break;
            case JsonKind.Record:
                // An unset record is written as its defaults, unless its type is already being written
                // (a self-referencing record would otherwise never end).
                var record = value ?? (path.Contains(type) ? null : CreateRecord(type));
                // Null remains when the type is already open or cannot be constructed. A record of
                // type Node with an unset Node field writes null there, while an unset record of a
                // type not on the path is written out in full.
                if (record is null) w.WriteNullValue();
                else WriteRecord(w, record, type, path);
                break;
            default:
                // Not reached through ToJson: it rejects unsupported roots, WriteRecord skips such
                // fields, and a list of unsupported elements is itself unsupported.
                w.WriteNullValue();
                break;
        }
    }

    /// <summary>
    /// The type code of an enum is that of its underlying type, so enums and plain integers share
    /// these arms. ulong needs its own because values above long.MaxValue would overflow in
    /// ToInt64.
    /// </summary>
    private static void WriteInteger(Utf8JsonWriter w, object value)
    {
        switch (Type.GetTypeCode(value.GetType()))
        {
            case TypeCode.UInt64:
                w.WriteNumberValue((ulong)value);
                break;
            case TypeCode.UInt32:
                w.WriteNumberValue((uint)value);
                break;
            default:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void WriteVector(Utf8JsonWriter w, Vector4 v, JsonKind kind, FieldInfo? field)
    {
        var names = ComponentNames(kind);
        w.WriteStartObject();
        for (var i = 0; i < names.Length; i++)
        {
            // The loop stops at the number of names, so the zeros that pad a Vector2 or Vector3
            // are not written.
            var c = v[i];
            if (!float.IsFinite(c)) throw NotFinite(c, field);
            w.WriteNumber(names[i], c);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Takes double so that float values widen into it. The name uses the declaring type, so an
    /// inherited field is reported under its base class.
    /// </summary>
    private static JsonMappingException NotFinite(double value, FieldInfo? field)
        => new($"{(field is null ? "a value" : $"{field.DeclaringType?.Name}.{field.Name}")} is {value}, which JSON cannot hold");
}
