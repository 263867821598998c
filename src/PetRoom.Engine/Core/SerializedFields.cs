using System.Collections.Concurrent;
using System.Reflection;

namespace PetRoom.Engine;

/// <summary>
/// The data fields of a type: public instance fields and fields marked <see cref="SerializeFieldAttribute"/>,
/// minus <see cref="NonSerializedAttribute"/> ones, base class first, each class in declaration order.
/// Instantiation, scene loading and the JSON mapping all use this one rule.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute))
                    && !f.Name.Contains('<', StringComparison.Ordinal)
                    && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))))
                .OrderBy(f => f.MetadataToken);
            result.AddRange(fields);
        }
        return [.. result];
    }
}
