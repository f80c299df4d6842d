/*
 * Turns parsed JSON into game objects by reflection. BuildScene passes the root nodes to
 * BuildObject, which recurses through children, creates inert objects, records ids and queues the
 * JSON of components and overrides in pending. BindPending then works through that queue with
 * BindFields and Convert and runs the content checks; a caller that starts at BuildObject has to
 * call it afterwards. The ids, paths, queue and depth belong to one build of one file, while an
 * instanced prefab is handed the chain, depth and template list. Errors are thrown at once, or
 * gathered at several points when the library has a CollectedErrors list.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Builds the objects of one content file (a scene or a prefab) in two passes: first every object and
/// component is created, then fields are bound, so a field may refer to any object of the file by
/// "#id" (or "#id/Child/Path" into an instanced prefab). Every problem is a <see cref="ContentError"/>
/// naming the file, the JSON path, the field and what was expected.
/// </summary>
public sealed class ContentBuilder
{
    /// <summary>
    /// BuildObject refuses a key that is not in this set, so a misspelt key is an error instead of
    /// a value silently ignored. A new key has to be added here as well as read in BuildObject.
    /// </summary>
    static readonly HashSet<string> objectKeys = new() { "id", "name", "prefab", "tag", "layer", "active", "position", "rotation", "scale", "components", "override", "children" };

    /// <summary>How many prefab instances may nest inside one another; real content needs a handful.</summary>
    public const int MaxPrefabNesting = 16;

    /// <summary>
    /// How deep objects may nest in one build, counting through prefab instances. The build recurses once
    /// per level, so this keeps the deepest accepted tree well within a 1 MB stack.
    /// </summary>
    public const int MaxObjectDepth = 100;

    readonly ContentLibrary library;
    readonly string file;
    /// <summary>
    /// May be null for a builder that just converts values or binds fields; BuildObject then throws
    /// InvalidOperationException.
    /// </summary>
    readonly World? world;
    // The prefabs being built around this file, outermost first (this file last when it is a prefab).
    readonly string[] prefabChain;
    // Objects open above the one being built, counted from the outermost file of the build.
    int depth;
    /// <summary>
    /// Filled by BuildObject and read by Reference. The path kept beside the object is where the id
    /// was first used, which the duplicate-id error quotes.
    /// </summary>
    readonly Dictionary<string, (GameObject Go, string Path)> ids = new();
    // Prefabs named by fields of this build (templates made at run time), with where they were named;
    // null when nobody collects them.
    readonly List<NamedTemplate>? templates;
    // Where this file authors each object it builds and each component it binds.
    readonly Dictionary<object, string> paths = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A live view, not a copy, keyed by object identity. A component that came with a prefab
    /// appears here once this file overrides it, under the path of the override.
    /// </summary>
    internal IReadOnlyDictionary<object, string> Paths => paths;
    /// <summary>
    /// Work for the second pass, in the order it was met. A JsonElement is a view into its
    /// JsonDocument, so the document must not be disposed before BindPending has run.
    /// </summary>
    readonly List<(object Target, JsonElement Fields, string Path)> pending = new();

    /// <summary>
    /// Starts an outermost build: no prefab around it, depth 0, and nobody collecting templates.
    /// </summary>
    public ContentBuilder(ContentLibrary library, string file, World? world) : this(library, file, world, Array.Empty<string>()) { }

    /// <summary>
    /// Continues a build that is already under way: the chain and depth come from the enclosing
    /// build, so the nesting limits count across files instead of starting again in each prefab.
    /// </summary>
    internal ContentBuilder(ContentLibrary library, string file, World? world, string[] prefabChain, int depth = 0, List<NamedTemplate>? templates = null)
    {
        this.library = library;
        this.file = file;
        this.world = world;
        this.prefabChain = prefabChain;
        this.depth = depth;
        this.templates = templates;
    }

    /// <summary>Collects the prefabs this build names in fields, so the scene loader can check them before anything runs.</summary>
    internal ContentBuilder(ContentLibrary library, string file, World world, List<NamedTemplate> templates) : this(library, file, world, Array.Empty<string>(), 0, templates) { }

    /// <summary>
    /// Converters of engine types defined outside this file (curves, gradients ...), filled by module
    /// initializers before anything loads; each <see cref="ContentLibrary"/> starts from a copy and may add its own.
    /// </summary>
    internal static readonly Dictionary<Type, Func<JsonElement, ConvertContext, object?>> EngineConverters = new();

    /// <summary>
    /// What a custom converter gets besides the JSON value: JsonPath is the place of that value,
    /// Field the authored field it belongs to. For parts of the value the converter passes a longer
    /// path, such as JsonPath + ".keys[2]", while Field stays the same, so the error shows both the
    /// exact spot and the field.
    /// </summary>
    public readonly record struct ConvertContext(ContentBuilder Builder, string JsonPath, string Field)
    {
        /// <summary>
        /// Points at the whole value. For an error deeper inside, go through Convert or Number with
        /// the longer path.
        /// </summary>
        public ContentError Error(string problem) => new(Builder.file, JsonPath, Field, problem);

        /// <summary>
        /// Goes through the full conversion again, custom converters included. A converter must not
        /// call this with its own type and the same element, as it would be chosen again without
        /// end.
        /// </summary>
        public object? Convert(JsonElement e, Type type, string path) => Builder.Convert(e, type, path, Field);

        /// <summary>A finite float at <paramref name="path"/>; anything else is an error there.</summary>
        public float Number(JsonElement e, string path) => Builder.Number(e, path, Field);
    }

    public ContentLibrary Library => library;

    /// <summary>The content file being built, as errors name it.</summary>
    public string FileName => file;

    /// <summary>Builds a scene document's objects as roots of the scene (no callbacks yet).</summary>
    public void BuildScene(JsonElement root, Scene scene)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error("$", "", "expected an object with an 'objects' array");
        // Keys are checked before anything is built, so a wrong key leaves the scene untouched.
        // The value of "kind" is accepted without being looked at here.
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name is not ("kind" or "objects"))
                throw Error("$." + p.Name, p.Name, "unknown scene key (known: kind, objects)");
        }
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw Error("$", "objects", "expected an array of objects");
        // Null means the first error ends the build. Otherwise errors gather in a list that may
        // already hold some from earlier work, so its length now marks where this scene's own
        // errors begin.
        var collected = library.CollectedErrors;
        var collectedBefore = collected?.Count ?? 0;
        var i = 0;
        foreach (var node in objects.EnumerateArray())
        {
            if (collected == null) BuildObject(node, $"$.objects[{i}]", null, scene, isPrefabRoot: false);
            else
            {
                // BuildObject has already discarded the failed object when the error arrives here,
                // so the remaining roots can still be built and report their own errors in the
                // same run. Exceptions of other types still end the build.
                try { BuildObject(node, $"$.objects[{i}]", null, scene, isPrefabRoot: false); }
                catch (ContentError e) { collected.Add(e); }
            }
            i++;
        }
        // Has to wait until the last root is built: a field in the first object may name an id in
        // the last one. When errors are collected it runs even after failed objects, so field
        // errors are reported together with them.
        BindPending();
        // A collecting build still fails in the end, with its first own error. With 2 errors in
        // the list before and 5 after, collected[2] is thrown and the other two stay in the list.
        if (collected != null && collected.Count > collectedBefore) throw collected[collectedBefore];
    }

    /// <summary>
    /// Builds one node and its subtree and returns the object with its components at their default
    /// values; their fields are set later by BindPending. The steps run in a fixed order: the
    /// prefab instance or empty object, then id and name, tag, layer, transform, components,
    /// overrides, children and last the active flag.
    /// </summary>
    public GameObject BuildObject(JsonElement node, string path, Transform? parent, Scene? scene, bool isPrefabRoot)
    {
        var w = world ?? throw new InvalidOperationException("No world to build into.");
        if (node.ValueKind != JsonValueKind.Object) throw Error(path, "", "expected an object");
        // Depth is the number of objects above this one. A root is at 0, so levels 0 to 99 pass
        // and an object with 100 above it is refused before anything is created for it.
        if (depth >= MaxObjectDepth) throw Error(path, "", $"objects nest more than {MaxObjectDepth} deep (counting through prefab instances)");
        foreach (var p in node.EnumerateObject())
            if (!objectKeys.Contains(p.Name))
                throw Error($"{path}.{p.Name}", p.Name, $"unknown object key (known: {string.Join(", ", objectKeys)})");

        GameObject go;
        var hasPrefab = node.TryGetProperty("prefab", out var prefabRef);
        if (hasPrefab)
        {
            if (prefabRef.ValueKind != JsonValueKind.String) throw Error(path + ".prefab", "prefab", "expected a prefab path");
            var prefab = (ContentLibrary.ContentPrefab)library.GetPrefab(prefabRef.GetString()!, file, path + ".prefab", "prefab");
            // InstanceChain is evaluated before the call, so a prefab that contains itself is
            // refused before the recursion begins. The depth is handed on without adding one,
            // because the instance root takes the place of this node. The same templates list goes
            // along, so prefabs named deeper down can land in it too.
            go = prefab.BuildInert(w, parent, scene, InstanceChain(prefab.Path, path + ".prefab"), depth, templates);
        }
        else
        {
            go = w.NewInertObject("Object", parent, scene);
        }

        // For a prefab instance this records where the file places the instance, not where the
        // prefab's own file authors its root.
        paths[go] = path;
        // Whatever fails below, the half-built object must not stay in the scene or under its parent.
        var built = false;
        try
        {
            // An id does two jobs: it is the target of "#id" references and also the object's
            // first name. With id "door" and name "Front Door", fields still refer to "#door"
            // while the object ends up called "Front Door".
            if (node.TryGetProperty("id", out var idElement))
            {
                if (idElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(idElement.GetString()))
                    throw Error(path + ".id", "id", "expected a non-empty string");
                var id = idElement.GetString()!;
                if (ids.TryGetValue(id, out var first)) throw Error(path + ".id", "id", $"duplicate id '{id}' (first used at {first.Path})");
                ids[id] = (go, path);
                go.Name = id;
            }
            // An explicit name wins over the id set above. With neither, a plain object is called
            // "Object", while a prefab instance keeps the name its prefab gave it.
            if (node.TryGetProperty("name", out var name)) go.Name = String(name, path + ".name", "name");
            else if (!hasPrefab && !node.TryGetProperty("id", out _)) go.Name = "Object";

            if (node.TryGetProperty("tag", out var tag))
            {
                var t = String(tag, path + ".tag", "tag");
                if (!library.Project.Tags.Contains(t)) throw Error(path + ".tag", "tag", $"unknown tag '{t}' (add it to content/project.json)");
                go.Tag = t;
            }
            if (node.TryGetProperty("layer", out var layer)) go.Layer = Layer(layer, path + ".layer", "layer");
            // Position, rotation and scale are set at once instead of being queued, as they need
            // no ids. On a prefab instance the keys given here replace the prefab's values and
            // missing keys leave them alone.
            Place(go, node, path);

            if (node.TryGetProperty("components", out var components))
            {
                if (components.ValueKind != JsonValueKind.Array) throw Error(path + ".components", "components", "expected an array");
                var i = 0;
                foreach (var c in components.EnumerateArray())
                {
                    var cPath = $"{path}.components[{i}]";
                    if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                        throw Error(cPath, "type", "expected an object with a component 'type'");
                    var type = ComponentType(typeName.GetString()!, cPath + ".type");
                    var component = (Component)Create(type, file, cPath, "type");
                    go.AddComponent(component);
                    // The component is on the object from now on, but its fields wait in the
                    // queue, because they may refer to objects that are not built yet.
                    pending.Add((component, c, cPath));
                    paths[component] = cPath;
                    i++;
                }
            }

            if (node.TryGetProperty("override", out var overrides))
            {
                if (!hasPrefab) throw Error(path + ".override", "override", "only a prefab instance can override fields");
                if (overrides.ValueKind != JsonValueKind.Object) throw Error(path + ".override", "override", "expected an object of component overrides");
                foreach (var o in overrides.EnumerateObject())
                {
                    var oPath = $"{path}.override.{o.Name}";
                    // "Type" targets the instance root, "Child/Path:Type" a descendant.
                    var target = go;
                    var typeName = o.Name;
                    // Splits at the last colon, so an object name may itself hold one:
                    // "Gate:Left/Lamp:Light" gives the child path "Gate:Left/Lamp" and the type
                    // "Light". Without a colon the whole key is the type and the instance root is
                    // the target.
                    var colon = o.Name.LastIndexOf(':');
                    if (colon >= 0)
                    {
                        target = go.Transform.Find(o.Name[..colon])?.GameObject
                            ?? throw Error(oPath, o.Name, $"the prefab has no child '{o.Name[..colon]}'");
                        typeName = o.Name[(colon + 1)..];
                    }
                    if (o.Value.ValueKind != JsonValueKind.Object) throw Error(oPath, o.Name, "expected an object of fields");
                    // A transform is placed directly, with its keys checked by Place, and does not
                    // go through the component lookup and the queue below.
                    if (typeName == "Transform")
                    {
                        // Where a part of the prefab stands differs per instance (a level's cameras).
                        Place(target, o.Value, oPath, onlyTransformKeys: true);
                        continue;
                    }
                    var type = ComponentType(typeName, oPath);
                    var component = target.GetComponent(type) ?? throw Error(oPath, o.Name, $"the prefab instance has no {type.Name} component there");
                    // Binds onto the component the prefab already made, so fields the override
                    // leaves out keep the prefab's values.
                    pending.Add((component, o.Value, oPath));
                    // From here on, this file's path for the component is the override.
                    paths[component] = oPath;
                }
            }

            if (node.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw Error(path + ".children", "children", "expected an array");
                var i = 0;
                depth++;
                foreach (var child in children.EnumerateArray())
                {
                    BuildObject(child, $"{path}.children[{i}]", go.Transform, scene, isPrefabRoot: false);
                    i++;
                }
                depth--;
            }

            // Comes last, once components and children are in place. A missing key leaves the
            // state the object was made with, or the one its prefab gave it.
            if (node.TryGetProperty("active", out var active))
            {
                if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(path + ".active", "active", "expected true or false");
                go.SetActive(active.GetBoolean());
            }
            built = true;
        }
        finally
        {
            // Covers exceptions of any type, since built turns true as the last step of the try
            // block. When a child fails, its own call discards it first, then each object above it
            // is discarded on the way out.
            if (!built) w.DiscardInert(go);
        }
        return go;
    }

    static readonly string[] transformKeys = ["position", "rotation", "scale"];

    // An object's own position, rotation and scale, or those of a "Child/Path:Transform" override.
    void Place(GameObject go, JsonElement node, string path, bool onlyTransformKeys = false)
    {
        // Just for overrides: an object's own node also holds keys such as "id" and "components",
        // and BuildObject has already checked those against objectKeys.
        if (onlyTransformKeys)
            foreach (var p in node.EnumerateObject())
                if (Array.IndexOf(transformKeys, p.Name) < 0)
                    throw Error($"{path}.{p.Name}", p.Name, $"unknown transform key (known: {string.Join(", ", transformKeys)})");
        // The values are local, relative to the parent. Each key is optional, and a missing one
        // leaves the current value unchanged.
        if (node.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = (Vector3)Convert(pos, typeof(Vector3), path + ".position", "position")!;
        if (node.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = (Quaternion)Convert(rot, typeof(Quaternion), path + ".rotation", "rotation")!;
        // A single number scales evenly: 2 gives (2, 2, 2). Otherwise three numbers are needed,
        // one per axis.
        if (node.TryGetProperty("scale", out var scale))
            go.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number ? new Vector3(Number(scale, path + ".scale", "scale")) : (Vector3)Convert(scale, typeof(Vector3), path + ".scale", "scale")!;
    }

    // A prefab that instances itself, directly or through others, would recurse until the stack runs out.
    string[] InstanceChain(string key, string path)
    {
        // With the chain a, b, c and the key b, start is 1 and the message reads "b -> c -> b":
        // the loop itself, without the prefabs that merely lead to it.
        var start = Array.IndexOf(prefabChain, key);
        if (start >= 0)
            throw Error(path, "prefab", $"the prefab instances itself: {string.Join(" -> ", prefabChain[start..])} -> {key}");
        // The chain holds the prefabs already open, so with 16 of them one more instance is
        // refused.
        if (prefabChain.Length >= MaxPrefabNesting)
            throw Error(path, "prefab", $"prefab instances nest more than {MaxPrefabNesting} deep: {string.Join(" -> ", prefabChain)} -> {key}");
        // Makes a new array instead of extending the old one. Two instances of the same prefab
        // side by side therefore do not see each other; what counts is the line of prefabs from
        // the outermost inwards.
        return [.. prefabChain, key];
    }

    /// <summary>Second pass: binds every component's fields now that all ids are known.</summary>
    public void BindPending()
    {
        // Queue order is writing order: if two entries name the same component, the fields of the
        // later one win.
        for (var i = 0; i < pending.Count; i++)
        {
            var (target, fields, path) = pending[i];
            BindFields(target, fields, path, skipType: true);
        }
        // Checked after every binding, so a prefab's values overridden by a scene are checked as overridden.
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Target is not IContentChecked checkedTarget) continue;
            try
            {
                Check(checkedTarget, pending[i].Path);
            }
            catch (ContentError e) when (library.CollectedErrors is { } collected)
            {
                collected.Add(e);
            }
        }
        // A second call does nothing unless more objects were built in between. The ids and paths
        // are kept.
        pending.Clear();
    }

    void Check(IContentChecked target, string path)
    {
        try
        {
            target.CheckContent(new ContentCheck(file, path));
        }
        catch (Exception e) when (e is not ContentError)
        {
            // A check that trips over an unexpected value still points at the component.
            throw Error(path, "", $"{target.GetType().Name} rejected its values: {e.Message}");
        }
    }

    /// <summary>
    /// Sets the fields the JSON names; the others keep the values the constructor gave them. Set
    /// skipType where "type" picks the class, as for components and assets; without it "type" is
    /// looked up like any other field. Convert calls back into this method for inline assets and
    /// nested objects, so it runs once per level of nesting.
    /// </summary>
    public void BindFields(object target, JsonElement fields, string path, bool skipType)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Error(path, "", "expected an object of fields");
        var map = MemberMap.Of(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            if (skipType && p.Name == "type") continue;
            try
            {
                BindField(target, map, p);
            }
            catch (ContentError e) when (library.CollectedErrors is { } collected)
            {
                // The content check: the field keeps its default and the next one is read.
                collected.Add(e);
            }
        }

        void BindField(object target, MemberMap map, JsonProperty p)
        {
            var fieldPath = $"{path}.{p.Name}";
            // On a component, "enabled" is answered before the member map is asked, so it works
            // without being listed there. On other targets it is looked up as an ordinary field.
            if (p.Name == "enabled" && target is Component component)
            {
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(fieldPath, p.Name, "expected true or false");
                component.Enabled = p.Value.GetBoolean();
                return;
            }
            if (!map.Fields.TryGetValue(p.Name, out var field))
                throw Error(fieldPath, p.Name, $"unknown field of {target.GetType().Name} (fields: {map.Known()})");
            var value = Convert(p.Value, field.FieldType, fieldPath, p.Name);
            // When the target is a struct it arrives boxed. SetValue writes into that box, which
            // Convert then returns, so the values are not lost in a copy.
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Ambiguity is tested first, so a short name shared by several types gets advice to write the
    /// full name. A type that exists but is not a component is reported the same way as an unknown
    /// one.
    /// </summary>
    Type ComponentType(string name, string path)
    {
        if (ContentTypes.IsAmbiguous(name)) throw Error(path, "type", $"'{name}' names more than one type; write the full name");
        var type = ContentTypes.Find(name);
        if (type == null || !typeof(Component).IsAssignableFrom(type)) throw Error(path, "type", $"unknown component type '{name}'");
        return type;
    }

    int Layer(JsonElement e, string path, string field)
    {
        // The range matches the 32 bits of a layer mask. A number is taken without checking that
        // the project names that layer; 32, -1 and 1.5 fall through to the error at the end.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n is >= 0 and < 32) return n;
        if (e.ValueKind == JsonValueKind.String)
        {
            var index = library.Project.LayerIndex(e.GetString()!);
            if (index >= 0) return index;
            throw Error(path, field, $"unknown layer '{e.GetString()}' (layers: {string.Join(", ", library.Project.Layers)})");
        }
        throw Error(path, field, "expected a layer name or a number 0-31");
    }

    /// <summary>
    /// Turns one JSON value into an object that fits the given type. The order of the cases
    /// matters: nullable types are unwrapped first, then custom converters get their chance, then
    /// the built-in types, references and assets, collections, and last any plain class or struct
    /// bound field by field. The path grows with each step inwards while the field name stays that
    /// of the authored field.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Content types live in the game's own assemblies, which a trimmed build keeps whole (TrimmerRootAssembly).")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Content types live in the game's own assemblies, which a trimmed build keeps whole (TrimmerRootAssembly).")]
    internal object? Convert(JsonElement e, Type type, string path, string field)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) return e.ValueKind == JsonValueKind.Null ? null : Convert(e, nullable, path, field);
        // Asked before the built-in cases, so a converter registered for a type such as Vector3
        // replaces the handling below.
        if (library.Converters.TryGetValue(type, out var custom)) return custom(e, new ConvertContext(this, path, field));

        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            return String(e, path, field);
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Error(path, field, "expected true or false");
        }
        if (type == typeof(float)) return Number(e, path, field);
        if (type == typeof(double))
        {
            if (e.ValueKind != JsonValueKind.Number) throw Error(path, field, "expected a number");
            var d = e.GetDouble();
            // The reader turns a number past the type's range into infinity rather than failing.
            if (!double.IsFinite(d)) throw Error(path, field, $"{e.GetRawText()} is out of range for a double");
            return d;
        }
        if (wholeRanges.TryGetValue(type, out var range)) return Whole(e, type, range, path, field);
        if (type.IsEnum)
        {
            // TryParse also accepts digits and comma-separated names, so IsDefined has the last
            // word: "A, B" with the values 1 and 2 parses to 3 and is refused unless 3 is itself a
            // member. Names are case-sensitive.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed!)) return parsed;
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n))) return Enum.ToObject(type, n);
            throw Error(path, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2)) { var v = Numbers(e, 2, path, field); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(e, 3, path, field); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(e, 4, path, field); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion))
        {
            // The length decides the meaning: four numbers are a quaternion, and any other shape
            // is held to three Euler angles. An array of two therefore gets the message about
            // Euler angles.
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4) return Rotation(Numbers(e, 4, path, field), path, field);
            var v = Numbers(e, 3, path, field, "an array of 3 Euler angles in degrees");
            return MathEx.Euler(v[0], v[1], v[2]);
        }
        if (type == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c)) return c;
            // Without a fourth number alpha is 1, so the colour is opaque. The numbers are passed
            // on as written, with no range check here.
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
            {
                var v = Numbers(e, e.GetArrayLength(), path, field);
                return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
            }
            throw Error(path, field, "expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
        }
        if (type == typeof(LayerMask))
        {
            // A bare number is the mask itself, not a layer: 5 sets bits 0 and 2, while the list
            // [5] sets bit 5, which is a mask of 32. An empty list gives an empty mask.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var m)) return new LayerMask(m);
            if (e.ValueKind != JsonValueKind.Array) throw Error(path, field, "expected a list of layer names");
            var mask = 0;
            var i = 0;
            foreach (var item in e.EnumerateArray()) mask |= 1 << Layer(item, $"{path}[{i++}]", field);
            return new LayerMask(mask);
        }
        // References work once the ids are known, which is why component fields wait for
        // BindPending. JSON null clears the field; a missing object or component is an error, not
        // null.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            var go = Reference(e, path, field);
            if (type == typeof(GameObject)) return go;
            if (type == typeof(Transform)) return go.Transform;
            return go.GetComponent(type) ?? throw Error(path, field, $"'{e.GetString()}' has no {type.Name} component");
        }
        if (typeof(Prefab).IsAssignableFrom(type))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            var prefab = library.GetPrefab(String(e, path, field), file, path, field);
            // Each use adds an entry, so a prefab named by two fields appears twice, each time
            // with its own path for error messages.
            if (prefab is ContentLibrary.ContentPrefab named) templates?.Add(new NamedTemplate(named, file, path));
            return prefab;
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind == JsonValueKind.String)
            {
                var shared = library.GetAsset(e.GetString()!, type, file, path, field);
                // A shared asset binds once per run; the templates it names come along on every use.
                if (templates != null && shared.NamedTemplates != null) templates.AddRange(shared.NamedTemplates);
                return shared;
            }
            if (e.ValueKind == JsonValueKind.Object)
            {
                // An inline asset: private to this field.
                var concrete = type;
                // "type" picks a subclass of the field's type. A value that is not a string, an
                // unknown name and a type that does not fit the field end in the same error.
                if (e.TryGetProperty("type", out var tn))
                    concrete = (tn.ValueKind == JsonValueKind.String ? ContentTypes.Find(tn.GetString()!) : null) is { } t && type.IsAssignableFrom(t)
                        ? t : throw Error(path + ".type", field, $"expected a kind of {type.Name}");
                if (concrete.IsAbstract) throw Error(path, field, $"name the concrete type (a kind of {type.Name})");
                var asset = (DataAsset)Create(concrete, file, path, field);
                // Set before the fields are bound and before Loaded runs, so the asset already
                // knows its library in its own check and in OnLoaded.
                asset.Library = library;
                BindFields(asset, e, path, skipType: true);
                // While errors are being collected, BindFields records a bad field and carries on,
                // so the asset can get here with that field still at its default.
                Loaded(asset, file, path, field);
                return asset;
            }
            throw Error(path, field, $"expected the path of a {type.Name} asset");
        }
        if (type.IsArray && type.GetArrayRank() != 1) throw Error(path, field, $"fields of type {type.Name} cannot be authored (use an array of arrays)");
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = Items(e, elementType, path, field);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(e, elementType, path, field)) list.Add(item);
            return list;
        }
        // Needs string keys, since JSON property names become the keys as written. A repeated name
        // overwrites the earlier entry because the indexer is used instead of Add.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(path, field, "expected an object");
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var p in e.EnumerateObject()) dict[p.Name] = Convert(p.Value, type.GetGenericArguments()[1], $"{path}.{p.Name}", field);
            return dict;
        }
        // && binds tighter than ||, so a class must be concrete with a public parameterless
        // constructor, while any struct passes, as it can be created without one. JSON null is
        // accepted for classes but not for structs.
        if ((type.IsClass || type.IsValueType) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null || type.IsValueType)
        {
            if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
            if (e.ValueKind != JsonValueKind.Object) throw Error(path, field, $"expected an object ({type.Name})");
            var instance = Create(type, file, path, field);
            // Here "type" is a normal field name, so a plain class cannot be swapped for a
            // subclass the way an inline asset can.
            BindFields(instance, e, path, skipType: false);
            return instance;
        }
        throw Error(path, field, $"fields of type {type.Name} cannot be authored");
    }

    /// <summary>
    /// Shared by arrays and lists. An element's error carries its index, such as path[2]. JSON null
    /// is refused, so an empty collection is written as [].
    /// </summary>
    List<object?> Items(JsonElement e, Type elementType, string path, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(path, field, $"expected an array of {elementType.Name}");
        var list = new List<object?>();
        var i = 0;
        foreach (var item in e.EnumerateArray()) list.Add(Convert(item, elementType, $"{path}[{i++}]", field));
        return list;
    }

    /// <summary>
    /// "#door/Hinge/Lock" splits at the first slash into the id "door" and the child path
    /// "Hinge/Lock". A value that is not a string is treated as empty text and gets the same error
    /// as a missing "#".
    /// </summary>
    GameObject Reference(JsonElement e, string path, string field)
    {
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        if (!text.StartsWith('#') || text.Length < 2) throw Error(path, field, "expected a reference \"#id\" to an object of this file");
        var slash = text.IndexOf('/');
        var id = slash < 0 ? text[1..] : text[1..slash];
        if (!ids.TryGetValue(id, out var entry)) throw Error(path, field, $"no object with id '{id}' in this file");
        if (slash < 0) return entry.Go;
        return entry.Go.Transform.Find(text[(slash + 1)..])?.GameObject
            ?? throw Error(path, field, $"'{id}' has no child '{text[(slash + 1)..]}'");
    }

    string String(JsonElement e, string path, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(path, field, "expected a string");

    // Every float of content passes here (fields, vectors, colours, lists, curves, ranges, gradients).
    internal float Number(JsonElement e, string path, string field)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Error(path, field, "expected a number");
        var v = e.GetSingle();
        // The reader turns a number past the float range into infinity rather than failing.
        if (!float.IsFinite(v)) throw Error(path, field, $"{e.GetRawText()} is out of range for a float (at most about 3.4e38 either way)");
        return v;
    }

    /// <summary>
    /// Also serves as the list of whole-number types Convert accepts. As doubles, the upper ends
    /// for long and ulong round up to 2^63 and 2^64, so a value exactly there passes the range test
    /// in Whole and is stopped by the overflow in ChangeType instead.
    /// </summary>
    static readonly Dictionary<Type, (double Min, double Max)> wholeRanges = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
    };

    object Whole(JsonElement e, Type type, (double Min, double Max) range, string path, string field)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Error(path, field, "expected a whole number");
        try
        {
            // Plain integers take this exact route, and ChangeType throws OverflowException when
            // the target is too small: 300 for a byte becomes the out-of-range error below.
            if (e.TryGetInt64(out var l)) return System.Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            // Keeps values from 2^63 up to the largest ulong exact; through a double they would
            // lose their low digits.
            if (type == typeof(ulong) && e.TryGetUInt64(out var u)) return u;
            // Too long for a long, or written with an exponent: whole only if nothing follows the point.
            var d = e.GetDouble();
            // 1e3 becomes 1000 and 2.0 becomes 2, while 2.5 is refused. A number too large for a
            // double arrives as infinity, passes this test and is reported as out of range by the
            // next one.
            if (double.IsFinite(d) && d != Math.Floor(d)) throw Error(path, field, "expected a whole number");
            if (!(d >= range.Min && d <= range.Max)) throw Error(path, field, $"{e.GetRawText()} is out of range for {type.Name}");
            return System.Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(path, field, $"{e.GetRawText()} is out of range for {type.Name}");
        }
    }

    // Four numbers are a quaternion; normalised in double so large components cannot overflow to zero.
    Quaternion Rotation(float[] q, string path, string field)
    {
        // [0, 0, 0, 2] has length 2 and becomes [0, 0, 0, 1], so authors need not write a unit
        // quaternion.
        var length = Math.Sqrt((double)q[0] * q[0] + (double)q[1] * q[1] + (double)q[2] * q[2] + (double)q[3] * q[3]);
        if (!(length > 1e-6)) throw Error(path, field, "a rotation quaternion must not be zero (write [0, 0, 0, 1] or Euler angles)");
        return new Quaternion((float)(q[0] / length), (float)(q[1] / length), (float)(q[2] / length), (float)(q[3] / length));
    }

    /// <summary>Lets an asset finish itself; what it refuses is an error at the asset's path.</summary>
    internal static void Loaded(DataAsset asset, string file, string path, string field)
    {
        // The asset's check comes before OnLoaded, so OnLoaded does not run on values the check
        // refused. A ContentError passes through unchanged because it already names its place.
        try
        {
            if (asset is IContentChecked checkedAsset) checkedAsset.CheckContent(new ContentCheck(file, path));
            asset.OnLoaded();
        }
        catch (Exception e) when (e is not ContentError)
        {
            throw new ContentError(file, path, field, $"{asset.GetType().Name} rejected its values: {e.Message}");
        }
    }

    /// <summary>Creates an authored type; a constructor that throws becomes an error at the object's path.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Content types live in the game's own assemblies, which a trimmed build keeps whole (TrimmerRootAssembly).")]
    internal static object Create(Type type, string file, string path, string field)
    {
        // Reflection wraps an exception from a constructor in TargetInvocationException, whose own
        // message says nothing about the cause, so the inner message is reported. A failing static
        // constructor or static field surfaces as TypeInitializationException and is unwrapped in
        // the same way.
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new ContentError(file, path, field, $"{type.Name} could not be created: {e.InnerException.Message}");
        }
        catch (TypeInitializationException e)
        {
            throw new ContentError(file, path, field, $"{type.Name} could not be created: {(e.InnerException ?? e).Message}");
        }
        catch (MissingMethodException)
        {
            throw new ContentError(file, path, field, $"{type.Name} has no constructor without parameters");
        }
    }

    /// <summary>
    /// The optional text replaces the message for a wrong shape or length. A bad element is still
    /// reported by Number at its own index, such as path[1].
    /// </summary>
    float[] Numbers(JsonElement e, int count, string path, string field, string? expected = null)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw Error(path, field, expected ?? $"expected an array of {count} numbers");
        var result = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = Number(item, $"{path}[{i}]", field);
            i++;
        }
        return result;
    }

    /// <summary>
    /// Returns the error instead of throwing it, so callers can write "?? throw Error(...)" and the
    /// compiler sees that the flow ends there.
    /// </summary>
    ContentError Error(string path, string field, string problem) => new(file, path, field, problem);
}

/// <summary>A prefab a field names, and the file and JSON path of that field.</summary>
internal readonly record struct NamedTemplate(ContentLibrary.ContentPrefab Prefab, string File, string JsonPath);
