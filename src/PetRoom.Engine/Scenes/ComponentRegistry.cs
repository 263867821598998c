using System.Collections.Concurrent;
using System.Reflection;

namespace PetRoom.Engine;

/// <summary>Component types by name, for scene and template files.</summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];
    // Worlds load scenes on several threads (tests); an assembly counts as scanned only once all its types are in.
    private static readonly Lock ScanLock = new();

    static ComponentRegistry()
    {
        Register(typeof(Component).Assembly);
    }

    /// <summary>Registers every concrete component type of an assembly under its simple and full names.</summary>
    public static void Register(Assembly assembly)
    {
        lock (ScanLock)
        {
            if (Scanned.Contains(assembly)) return;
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
            Scanned.Add(assembly);
        }
    }

    public static Type? Resolve(string name)
    {
        if (ByName.TryGetValue(name, out var t)) return t;
        // Assemblies loaded since the last lookup (the view, tests) may hold it.
        var engineName = typeof(Component).Assembly.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            bool known;
            lock (ScanLock) known = Scanned.Contains(asm);
            if (!known && asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) Register(asm);
        }
        return ByName.TryGetValue(name, out t) ? t : null;
    }
}
