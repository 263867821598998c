using System.Collections.Concurrent;
using System.Reflection;

namespace PetRoom.Engine;

/// <summary>Component types by name, for scene and template files.</summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, bool> Scanned = new();

    static ComponentRegistry()
    {
        Register(typeof(Component).Assembly);
    }

    /// <summary>Registers every concrete component type of an assembly under its simple and full names.</summary>
    public static void Register(Assembly assembly)
    {
        if (!Scanned.TryAdd(assembly, true)) return;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = [.. ex.Types.Where(t => t is not null).Cast<Type>()];
        }
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)) continue;
            ByName.TryAdd(t.Name, t);
            if (t.FullName is not null) ByName.TryAdd(t.FullName, t);
        }
    }

    public static Type? Resolve(string name)
    {
        if (ByName.TryGetValue(name, out var t)) return t;
        // Assemblies loaded since the last lookup (the view, tests) may hold it.
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (!Scanned.ContainsKey(asm) && asm.GetReferencedAssemblies().Any(r => r.Name == typeof(Component).Assembly.GetName().Name))
                Register(asm);
        return ByName.TryGetValue(name, out t) ? t : null;
    }
}
