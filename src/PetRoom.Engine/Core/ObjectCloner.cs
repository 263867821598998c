using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace PetRoom.Engine;

/// <summary>
/// Deep copies an object tree: objects, transforms, components and their data fields. References into the
/// copied tree are remapped to the copies; lists, arrays and [Serializable] records are copied; anything
/// else (assets, outside objects) is shared.
/// </summary>
internal static class ObjectCloner
{
    // Past this many objects a clone's map is not kept for the next one, so one huge tree does not pin its table.
    private const int KeptMapLimit = 4096;

    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<EngineObject, EngineObject>>> Copiers = new();
    private static readonly MethodInfo CopyValueMethod = typeof(ObjectCloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// A clone's copy map and component pairs. Each world keeps one and lends it to one clone at a time (a clone
    /// started while another holds it makes its own): a room builds hundreds of pieces in a row, and regrowing
    /// these for each was most of what a clone allocated.
    /// </summary>
    internal sealed class Scratch
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Pairs = [];
    }

    internal readonly struct CloneResult(GameObject root, Component? copy)
    {
        public GameObject Root { get; } = root;

        /// <summary>The copy of the component asked for, if one was.</summary>
        public Component? Copy { get; } = copy;
    }

    /// <summary>Copies <paramref name="source"/>'s tree; <paramref name="component"/>, when given, is one of its components whose copy is wanted.</summary>
    public static CloneResult Clone(GameObject source, World? world, Transform? parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null, Component? component = null)
    {
        var scratch = world?.CloneScratch ?? new Scratch();
        if (world is not null) world.CloneScratch = null;
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        GameObject root;
        Component? copy = null;
        try
        {
            root = CopyTree(source, map, pairs);
            root.Name = source.Name + "(Clone)";
            if (position is not null) root.Transform.LocalPosition = position.Value;
            if (rotation is not null) root.Transform.LocalRotation = rotation.Value;
            if (worldPositionStays && source.Transform.Parent is not null && position is null)
            {
                root.Transform.LocalPosition = source.Transform.Position;
                root.Transform.LocalRotation = source.Transform.Rotation;
                root.Transform.LocalScale = source.Transform.LossyScale;
            }
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            if (component is not null) copy = (Component)map[component];
        }
        finally
        {
            if (world is not null && map.Count <= KeptMapLimit)
            {
                map.Clear();
                pairs.Clear();
                world.CloneScratch = scratch;
            }
        }
        // Waking the copy may clone again; the scratch is back with the world by then.
        if (world is null)
        {
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays || position is not null);
        }
        else
        {
            world.Adopt(root, parent, worldPositionStays || position is not null);
        }
        return new CloneResult(root, copy);
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map, List<(Component Source, Component Copy)> pairs)
    {
        var go = new GameObject(world: null, src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) go.SetActive(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        var components = src.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour sb) ((Behaviour)copy).EnabledSilently = sb.Enabled;
            go.AttachComponent(copy, runLifecycle: false);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CopyTree(child.GameObject, map, pairs);
            cc.Transform.SetParent(go.Transform, false);
        }
        return go;
    }

    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        Copiers.GetOrAdd(src.GetType(), BuildCopier)(src, dst, map);
        if (src is ICloneCallback cb) cb.OnCloned(dst);
    }

    /// <summary>
    /// Copies a type's data fields (<see cref="SerializedFields"/>) from one instance to another: value fields as
    /// they are, reference fields through <see cref="CopyValue"/>. Compiled once per type, as reading and writing
    /// each field by reflection (boxing every number) was most of what cloning a piece cost.
    /// </summary>
    private static Action<object, object, Dictionary<EngineObject, EngineObject>> BuildCopier(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression> { Expression.Assign(from, Expression.Convert(src, type)), Expression.Assign(to, Expression.Convert(dst, type)) };
        foreach (var field in SerializedFields.Of(type))
        {
            Expression value = Expression.Field(from, field);
            if (!field.FieldType.IsValueType)
                value = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), map), field.FieldType);
            body.Add(Expression.Assign(Expression.Field(to, field), value));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, Dictionary<EngineObject, EngineObject>>>(Expression.Block([from, to], body), src, dst, map).Compile();
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
            case string:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array:
            {
                // Values and strings copy as they are, so such an array is copied whole.
                var element = array.GetType().GetElementType()!;
                if (element.IsValueType || element == typeof(string)) return array.Clone();
                if (array.Clone() is object?[] items)
                {
                    // A list of references: copied whole, then each item remapped or deep-copied in place.
                    for (var i = 0; i < items.Length; i++) items[i] = CopyValue(items[i], map);
                    return items;
                }
                var copy = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }
}

/// <summary>Lets a component fix up what the field copy cannot see (internal caches) after being cloned.</summary>
internal interface ICloneCallback
{
    void OnCloned(object copy);
}
