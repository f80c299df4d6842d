/*
 * Reflects over a type's fields once, walking from the type up its base chain, and keeps the
 * resulting name-to-field map in a process-wide cache that Of reads and fills.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Content;

/// <summary>The members of a type that content binds: public fields and [ContentField] fields, by name.</summary>
internal sealed class MemberMap
{
    static readonly ConcurrentDictionary<Type, MemberMap> cache = new();

    public readonly Dictionary<string, FieldInfo> Fields = new(StringComparer.Ordinal);

    /// <summary>
    /// Racing first calls may each build a map, but GetOrAdd hands every caller the one that was
    /// stored.
    /// </summary>
    public static MemberMap Of(Type type) => cache.GetOrAdd(type, static t => new MemberMap(t));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Content types live in the game's own assemblies, which a trimmed build keeps whole (TrimmerRootAssembly).")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Content types live in the game's own assemblies, which a trimmed build keeps whole (TrimmerRootAssembly).")]
    MemberMap(Type type)
    {
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(DataAsset); t = t.BaseType)
        {
            // DeclaredOnly plus the base walk is what reaches private fields of base types, which
            // GetFields on the derived type leaves out.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var include = f.IsPublic ? f.GetCustomAttribute<ContentIgnoreAttribute>() == null : f.GetCustomAttribute<ContentFieldAttribute>() != null;
                // A '<' marks an auto-property's backing field, such as <Speed>k__BackingField.
                if (!include || f.IsLiteral || f.Name.Contains('<')) continue;
                // Derived types come first, so a field hiding a base field of the same name wins.
                Fields.TryAdd(f.Name, f);
            }
        }
    }

    public string Known() => Fields.Count == 0 ? "none" : string.Join(", ", Fields.Keys.Order(StringComparer.Ordinal));
}
