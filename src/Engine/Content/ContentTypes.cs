using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// Types that content may name: components and data assets, by their simple or full name. Assemblies
/// register once at start-up; the engine's own types are always known.
/// </summary>
public static class ContentTypes
{
    static readonly Dictionary<string, Type> byName = new();
    static readonly HashSet<Assembly> registered = new();
    static readonly object gate = new();

    static ContentTypes() => Register(typeof(ContentTypes).Assembly);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Content types live in the game's own assemblies, which a trimmed build keeps whole (TrimmerRootAssembly).")]
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (!registered.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t)) continue;
                if (t.FullName != null) byName[t.FullName] = t;
                // A simple name shared by two types must be written in full.
                if (byName.TryGetValue(t.Name, out var other) && other != t) byName[t.Name] = typeof(Ambiguous);
                else byName[t.Name] = t;
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (gate)
            return byName.TryGetValue(name, out var t) && t != typeof(Ambiguous) ? t : null;
    }

    public static bool IsAmbiguous(string name)
    {
        lock (gate)
            return byName.TryGetValue(name, out var t) && t == typeof(Ambiguous);
    }

    sealed class Ambiguous;
}
