using System.Reflection;

namespace Lodgora.Engine;

/// <summary>
/// Finds the classes content files name (components, transform kinds, data assets) by simple class name
/// across the engine's own assembly and every assembly registered here (the program registers its own at
/// start-up). A name no registered class has is an error of the content file that uses it. A name two
/// classes share must be written with its namespace ("MyGame.Furniture.Bed").
/// </summary>
public static class ContentTypes
{
    private static readonly List<Assembly> s_assemblies = new() { typeof(GameObject).Assembly };
    private static Dictionary<string, List<Type>>? s_index;
    private static readonly object s_lock = new();

    /// <summary>Makes the classes of <paramref name="assembly"/> available to content files.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (s_lock)
        {
            if (s_assemblies.Contains(assembly)) return;
            s_assemblies.Add(assembly);
            s_index = null;
        }
    }

    /// <summary>
    /// Resolves <paramref name="name"/> to a concrete class deriving from (or equal to) <paramref name="baseType"/>.
    /// False with a sentence in <paramref name="error"/> when no class or more than one has the name.
    /// </summary>
    public static bool TryResolve(string name, Type baseType, out Type? type, out string? error)
    {
        type = null;
        error = null;
        var index = Index();
        var matches = index.TryGetValue(name, out var list)
            ? list.Where(t => baseType.IsAssignableFrom(t) && !t.IsAbstract).Distinct().ToList()
            : new List<Type>();
        if (matches.Count == 1)
        {
            type = matches[0];
            return true;
        }
        string kind = KindName(baseType);
        if (matches.Count > 1)
        {
            error = $"the {kind} name '{name}' is ambiguous ({string.Join(", ", matches.Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal))}); write it with its namespace";
            return false;
        }
        var other = list?.FirstOrDefault();
        if (other is not null)
        {
            error = $"'{name}' ({other.FullName}) is not a {kind}";
            return false;
        }
        var similar = index.Where(kv => string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase)
                                        && kv.Value.Any(t => baseType.IsAssignableFrom(t) && !t.IsAbstract))
                           .Select(kv => kv.Key).FirstOrDefault();
        error = similar is null ? $"unknown {kind} '{name}'" : $"unknown {kind} '{name}' (did you mean '{similar}'?)";
        return false;
    }

    private static string KindName(Type baseType)
    {
        if (baseType == typeof(Transform)) return "transform type";
        if (typeof(Component).IsAssignableFrom(baseType)) return "component type";
        if (typeof(DataAsset).IsAssignableFrom(baseType)) return "data asset type";
        return baseType.Name + " type";
    }

    private static Dictionary<string, List<Type>> Index()
    {
        lock (s_lock)
        {
            if (s_index is not null) return s_index;
            var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in s_assemblies)
            {
                Type?[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types)
                {
                    if (t is null || t.IsGenericTypeDefinition || !t.IsClass) continue;
                    Add(index, t.Name, t);
                    if (t.FullName is { } full)
                    {
                        Add(index, full, t);
                        if (full.Contains('+')) Add(index, full.Replace('+', '.'), t);
                    }
                }
            }
            s_index = index;
            return index;
        }
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }
}
