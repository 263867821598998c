/*
 * Decides how each CLR type is mapped and holds the reflection helpers that reading and writing
 * share. KindOf classifies a type once and caches the answer; FieldMap does the same for field
 * lookup by name. Decompose and Compose carry every vector kind and colour through one Vector4,
 * whose component order matches ComponentNames, so the callers need a single loop for all of them.
 * Both caches are static and can be used from several threads.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace PetRoom.Engine;

public static partial class Json
{
    /// <summary>
    /// Entries stay for the life of the process. Two threads may classify the same type at once,
    /// but the result depends only on the type, so either answer will do.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, JsonKind> Kinds = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldsByName = new();

    /// <summary>
    /// Classify calls back into this method for element types; that works because GetOrAdd runs its
    /// factory outside any lock.
    /// </summary>
    internal static JsonKind KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    /// <summary>
    /// The order matters: string, arrays and List are enumerable, so they must be recognised before
    /// the test that turns away other IEnumerable types.
    /// </summary>
    private static JsonKind Classify(Type t)
    {
        if (t == typeof(string)) return JsonKind.String;
        if (t == typeof(bool)) return JsonKind.Bool;
        if (t.IsEnum) return JsonKind.Enum;
        if (t == typeof(float)) return JsonKind.Single;
        if (t == typeof(double)) return JsonKind.Double;
        if (t == typeof(decimal)) return JsonKind.Decimal;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
            return JsonKind.Integer;
        if (t == typeof(Vector2)) return JsonKind.Vector2;
        if (t == typeof(Vector3)) return JsonKind.Vector3;
        if (t == typeof(Vector4)) return JsonKind.Vector4;
        if (t == typeof(Quaternion)) return JsonKind.Quaternion;
        if (t == typeof(Color)) return JsonKind.Color;
        // A collection is mapped only if its elements are, checked at every level: int[][] is an
        // Array, while int[,] and an array of dictionaries are Unsupported.
        if (t.IsArray) return t.GetArrayRank() == 1 && KindOf(t.GetElementType()!) != JsonKind.Unsupported ? JsonKind.Array : JsonKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return KindOf(t.GetGenericArguments()[0]) != JsonKind.Unsupported ? JsonKind.List : JsonKind.Unsupported;
        // Scene objects, assets, delegates, dictionaries and other collections have no field-record form.
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract || t.IsGenericTypeDefinition
            || t == typeof(object) || typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)
            || typeof(IEnumerable).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t)
            || Nullable.GetUnderlyingType(t) is not null)
            return JsonKind.Unsupported;
        // Whatever class or struct is left counts as a record. Its constructor is not examined
        // here, so CreateRecord can still return null for it.
        return JsonKind.Record;
    }

    /// <summary>
    /// Valid only for types classified as List or Array; others may have no generic argument to
    /// take.
    /// </summary>
    private static Type ElementType(Type listOrArray)
        => listOrArray.IsArray ? listOrArray.GetElementType()! : listOrArray.GetGenericArguments()[0];

    /// <summary>Field lookup by key; a field hiding a base field of the same name wins.</summary>
    private static Dictionary<string, FieldInfo> FieldMap(Type type) => FieldsByName.GetOrAdd(type, t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Base fields come first, so the assignment lets a derived field replace a hidden one,
        // where Add would throw on the repeated name.
        foreach (var f in SerializedFields.Of(t)) map[f.Name] = f;
        return map;
    });

    /// <summary>A new record with its initialisers run, or null when the type has no parameterless constructor.</summary>
    private static object? CreateRecord(Type type)
    {
        // Structs take this path because GetConstructor finds nothing for a struct that declares
        // no parameterless constructor.
        if (type.IsValueType) return Activator.CreateInstance(type);
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor?.Invoke(null);
    }

    /// <summary>
    /// Name i belongs to component i of the Vector4, and the length tells callers how many
    /// components count. Vector4 and Quaternion share the last arm.
    /// </summary>
    private static ReadOnlySpan<string> ComponentNames(JsonKind kind) => kind switch
    {
        JsonKind.Vector2 => VectorNames.AsSpan(0, 2),
        JsonKind.Vector3 => VectorNames.AsSpan(0, 3),
        JsonKind.Color => ColorNames,
        _ => VectorNames,
    };

    private static readonly string[] VectorNames = ["x", "y", "z", "w"];
    private static readonly string[] ColorNames = ["r", "g", "b", "a"];

    /// <summary>
    /// Missing components are padded with zero. The runtime type of the value picks the arm; kind
    /// serves only the error text.
    /// </summary>
    private static Vector4 Decompose(object value, JsonKind kind) => value switch
    {
        Vector2 v => new Vector4(v, 0f, 0f),
        Vector3 v => new Vector4(v, 0f),
        Vector4 v => v,
        Quaternion q => new Vector4(q.X, q.Y, q.Z, q.W),
        Color c => new Vector4(c.r, c.g, c.b, c.a),
        _ => throw new ArgumentException($"not a vector kind: {kind}", nameof(value)),
    };

    /// <summary>
    /// Undoes Decompose, dropping the padding. The result is boxed as the exact field type, which
    /// SetValue needs. The last arm takes Color, so only vector kinds may be passed.
    /// </summary>
    private static object Compose(Vector4 v, JsonKind kind) => kind switch
    {
        JsonKind.Vector2 => new Vector2(v.X, v.Y),
        JsonKind.Vector3 => new Vector3(v.X, v.Y, v.Z),
        JsonKind.Vector4 => v,
        JsonKind.Quaternion => new Quaternion(v.X, v.Y, v.Z, v.W),
        _ => new Color(v.X, v.Y, v.Z, v.W),
    };
}
