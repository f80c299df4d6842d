using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Content;

/// <summary>
/// The content folder: JSON files (comments and trailing commas allowed) addressed by their path
/// relative to the folder, without the extension ("prefabs/buildings/Headquarters"). Data assets load
/// once per run and are shared by reference; prefabs parse once. Safe to read from a loading thread.
/// </summary>
public sealed class ContentLibrary
{
    static readonly JsonDocumentOptions jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    readonly Dictionary<string, JsonDocument> documents = new();
    readonly Dictionary<string, DataAsset> assets = new();
    readonly Dictionary<string, ContentPrefab> prefabs = new();
    // Templates that built cleanly once; their values cannot change within a run.
    readonly HashSet<string> checkedTemplates = new();
    readonly object gate = new();
    ProjectSettings? project;

    public ContentLibrary(string root)
    {
        // Made absolute so that a later change of the current directory does not move the root.
        Root = System.IO.Path.GetFullPath(root);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"Content folder not found: {Root}");
    }

    public string Root { get; }

    /// <summary>
    /// How fields of a type are read from JSON when the builder has no rule of its own: the engine's
    /// (curves, ranges, gradients) plus any this library's run adds. Per library, so runs stay apart.
    /// </summary>
    public Dictionary<Type, Func<JsonElement, ContentBuilder.ConvertContext, object?>> Converters { get; } = new(ContentBuilder.EngineConverters);

    /// <summary>
    /// Set by the content check: a bad field, or a bad top-level object of a scene, is added here and the
    /// build goes on to find the next one; the scene or asset still fails at its end with the first.
    /// Null (stop at the first error) for runs.
    /// </summary>
    public List<ContentError>? CollectedErrors { get; set; }

    /// <summary>
    /// What the run that owns this library offers its assets while they load (the game's stores, for
    /// one); null when no run owns it. Kept per library, so two runs in one process stay apart.
    /// </summary>
    public IServiceProvider? Services { get; set; }

    /// <summary>
    /// Finds the content folder next to the program (in a macOS bundle, in Contents/Resources) or in a
    /// parent folder (the repository root), then from the working folder.
    /// </summary>
    public static string Locate()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                foreach (var candidate in Candidates(dir.FullName))
                    if (File.Exists(System.IO.Path.Combine(candidate, "build.json"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder with build.json found next to the program or above it.");
    }

    /// <summary>Where a content folder may stand in <paramref name="dir"/>: content/, or Resources/content/ of a macOS bundle's Contents.</summary>
    public static IEnumerable<string> Candidates(string dir)
    {
        yield return System.IO.Path.Combine(dir, "content");
        yield return System.IO.Path.Combine(dir, "Resources", "content");
    }

    /// <summary>
    /// Gives the key used by the caches: "\prefabs\Door.json" becomes "prefabs/Door". Letter case
    /// is kept, so spellings that differ in case are separate keys.
    /// </summary>
    public static string Normalize(string path)
    {
        var p = path.Replace('\\', '/').Trim('/');
        return p.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? p[..^5] : p;
    }

    public string FileName(string path) => Normalize(path) + ".json";

    public bool Exists(string path) => File.Exists(System.IO.Path.Combine(Root, FileName(path)));

    /// <summary>The parsed root element of a content file; bad JSON and missing files are content errors.</summary>
    public JsonElement Read(string path, string? referencedFrom = null, string jsonPath = "$", string field = "")
    {
        var key = Normalize(path);
        lock (gate)
            if (documents.TryGetValue(key, out var cached)) return cached.RootElement;

        // A path always names a file inside content/: no parent steps, no rooted or drive paths.
        if (key.Length == 0 || System.IO.Path.IsPathRooted(key) || key.Contains(':') || Array.IndexOf(key.Split('/'), "..") >= 0)
        {
            if (referencedFrom != null)
                throw new ContentError(referencedFrom, jsonPath, field, $"'{path}' is not a path inside content/");
            throw new ContentError(key + ".json", "$", "", "not a path inside content/");
        }
        var file = System.IO.Path.Combine(Root, key + ".json");
        if (!File.Exists(file))
        {
            if (referencedFrom != null)
                throw new ContentError(referencedFrom, jsonPath, field, $"refers to '{key}', but content/{key}.json does not exist");
            throw new ContentError(key + ".json", "$", "", "file not found");
        }
        JsonDocument doc;
        try
        {
            var bytes = File.ReadAllBytes(file);
            // Some editors start UTF-8 files with a byte order mark, which the reader does not skip.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
            doc = JsonDocument.Parse(text, jsonOptions);
            if (Overrides.Count > 0 && Overrides.Any(o => o.Key == key)) doc = Overridden(doc, key);
        }
        catch (JsonException e)
        {
            throw new ContentError(key + ".json", $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}", "", "invalid JSON: " + FirstSentence(e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentError(key + ".json", "$", "", "cannot be read: " + e.Message);
        }
        lock (gate)
        {
            if (documents.TryGetValue(key, out var raced)) { doc.Dispose(); return raced.RootElement; }
            documents[key] = doc;
        }
        return doc.RootElement;
    }

    /// <summary>Values replaced for this run (<c>--set</c>), applied to each named file as it is parsed.</summary>
    public List<ContentOverride> Overrides { get; } = new();

    /// <summary>Every override's file must exist (a path inside the file is checked when the file is read).</summary>
    public void CheckOverrides()
    {
        foreach (var o in Overrides)
            if (!Exists(o.Key)) throw new ContentError(o.Key + ".json", "$", "", $"--set {o}: content/{o.Key}.json does not exist");
    }

    JsonDocument Overridden(JsonDocument doc, string key)
    {
        using (doc)
        {
            // The raw text keeps the comments inside the root: parsed as the file itself is.
            var node = JsonNode.Parse(doc.RootElement.GetRawText(), documentOptions: jsonOptions) ?? throw new ContentError(key + ".json", "$", "", "--set: the file holds only null");
            node = ContentOverride.Apply(node, key + ".json", Overrides.Where(o => o.Key == key));
            return JsonDocument.Parse(node.ToJsonString(), jsonOptions);
        }
    }

    /// <summary>
    /// Cuts the position that JsonException appends to its message, since Read already reports it
    /// counted from one: "'}' is invalid. LineNumber: 3 | ..." becomes "'}' is invalid". A message
    /// without that suffix is returned whole.
    /// </summary>
    static string FirstSentence(string message)
    {
        var i = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return i > 0 ? message[..i].TrimEnd('.', ' ') : message;
    }

    /// <summary>
    /// Read on first access and then kept. Without a project.json the defaults of ProjectSettings
    /// stand: the layer "Default" and the tag "Untagged".
    /// </summary>
    public ProjectSettings Project
    {
        get
        {
            if (project != null) return project;
            var settings = new ProjectSettings();
            if (Exists("project"))
            {
                var root = Read("project");
                const string file = "project.json";
                if (root.ValueKind != JsonValueKind.Object) throw new ContentError(file, "$", "", "expected an object");
                foreach (var p in root.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "layers":
                            // The authored list replaces the default layer, so a layer's number is
                            // its index in the array. Tags differ: they are added to the default
                            // one.
                            settings.Layers.Clear();
                            foreach (var (l, i) in Strings(p.Value, file, "$.layers", "layers").Select((l, i) => (l, i)))
                            {
                                // LayerIndex finds the first match, so a second layer of the same
                                // name could not be reached by name.
                                if (settings.Layers.Contains(l)) throw new ContentError(file, $"$.layers[{i}]", "layers", $"duplicate layer '{l}'");
                                settings.Layers.Add(l);
                            }
                            // Checked once the list is complete: 32 layers pass, 33 fail.
                            if (settings.Layers.Count > 32) throw new ContentError(file, "$.layers", "layers", "at most 32 layers");
                            break;
                        case "tags":
                            foreach (var t in Strings(p.Value, file, "$.tags", "tags")) settings.Tags.Add(t);
                            break;
                        case "ignoredLayerPairs":
                            if (p.Value.ValueKind != JsonValueKind.Array)
                                throw new ContentError(file, "$.ignoredLayerPairs", "ignoredLayerPairs", "expected a list of layer pairs [[\"A\", \"B\"], ...]");
                            var index = 0;
                            foreach (var pair in p.Value.EnumerateArray())
                            {
                                var names = Strings(pair, file, $"$.ignoredLayerPairs[{index}]", "ignoredLayerPairs");
                                if (names.Count != 2) throw new ContentError(file, $"$.ignoredLayerPairs[{index}]", "ignoredLayerPairs", "expected two layer names");
                                settings.IgnoredLayerPairs.Add((names[0], names[1]));
                                index++;
                            }
                            break;
                        default:
                            // Refusing unknown names reports a misspelled setting instead of
                            // silently leaving its default in place.
                            throw new ContentError(file, "$." + p.Name, p.Name, "unknown setting (known: layers, tags, ignoredLayerPairs)");
                    }
                }
                // Done after the loop because the pairs may stand before "layers" in the file;
                // checked any earlier, they would be compared with the default layer alone.
                foreach (var (a, b) in settings.IgnoredLayerPairs)
                    foreach (var n in new[] { a, b })
                        if (!settings.Layers.Contains(n)) throw new ContentError(file, "$.ignoredLayerPairs", "ignoredLayerPairs", $"unknown layer '{n}'");
            }
            return project = settings;
        }
    }

    /// <summary>
    /// Returns the items in file order. A JSON null is refused because its kind is not String,
    /// which is why GetString cannot give null below; empty strings and duplicates pass through.
    /// </summary>
    static List<string> Strings(JsonElement e, string file, string path, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ContentError(file, path, field, "expected an array of strings");
        var list = new List<string>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw new ContentError(file, $"{path}[{i}]", field, "expected a string");
            list.Add(item.GetString()!);
            i++;
        }
        return list;
    }

    /// <summary>content/build.json: the scenes by index.</summary>
    public List<SceneEntry> ReadBuildList()
    {
        const string file = "build.json";
        var root = Read("build");
        // The kind test must come first, because TryGetProperty throws on an element that is not
        // an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new ContentError(file, "$", "scenes", "expected an object with a 'scenes' array");
        var list = new List<SceneEntry>();
        var i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            var path = $"$.scenes[{i}]";
            if (s.ValueKind != JsonValueKind.Object) throw new ContentError(file, path, "", "expected an object with name, kind and path");
            string Get(string name)
            {
                if (!s.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
                    throw new ContentError(file, path, name, "expected a non-empty string");
                return v.GetString()!;
            }
            // The position in the array becomes the scene's index, so inserting a scene shifts the
            // index of those after it.
            var entry = new SceneEntry(i, Get("name"), Get("kind"), Normalize(Get("path")));
            // Checked for the whole list up front, so a missing scene file is reported at its
            // build list entry and not when that scene is first loaded.
            if (!Exists(entry.Path)) throw new ContentError(file, path, "path", $"content/{entry.Path}.json does not exist");
            list.Add(entry);
            i++;
        }
        if (list.Count == 0) throw new ContentError(file, "$.scenes", "scenes", "the build list is empty");
        return list;
    }

    public DataAsset GetAsset(string path, Type expected, string referencedFrom = "", string jsonPath = "$", string field = "")
    {
        var key = Normalize(path);
        lock (gate)
        {
            if (assets.TryGetValue(key, out var cached))
            {
                if (!expected.IsInstanceOfType(cached))
                    throw new ContentError(referencedFrom, jsonPath, field, $"'{key}' is a {cached.GetType().Name}, expected {expected.Name}");
                return cached;
            }
        }
        // Assets bind the assets they name as they go, one nested call per link; a chain long enough to
        // run the stack out is refused while there is still room to report it.
        if (!System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ContentError(referencedFrom, jsonPath, field, $"the chain of assets naming one another is too long to load (it reaches '{key}')");
        var root = Read(key, string.IsNullOrEmpty(referencedFrom) ? null : referencedFrom, jsonPath, field);
        var file = key + ".json";
        if (root.ValueKind != JsonValueKind.Object) throw new ContentError(file, "$", "", "expected an object");
        var type = expected;
        if (root.TryGetProperty("type", out var typeName))
        {
            var named = typeName.ValueKind == JsonValueKind.String ? ContentTypes.Find(typeName.GetString()!) : null;
            if (named == null) throw new ContentError(file, "$.type", "type", $"unknown asset type '{typeName}'");
            if (!expected.IsAssignableFrom(named)) throw new ContentError(referencedFrom, jsonPath, field, $"'{key}' is a {named.Name}, expected {expected.Name}");
            type = named;
        }
        if (type.IsAbstract) throw new ContentError(file, "$", "type", $"name the concrete asset type (a kind of {type.Name})");

        var asset = (DataAsset)ContentBuilder.Create(type, file, "$", "type");
        asset.Name = key[(key.LastIndexOf('/') + 1)..];
        asset.AssetPath = key;
        asset.Library = this;
        lock (gate)
        {
            if (assets.TryGetValue(key, out var raced)) return raced;
            assets[key] = asset; // before binding, so assets may refer to each other
        }
        // A flag and finally rather than catch-and-rethrow: a rethrow per link of a long chain would pile
        // the unwinding up on the stack.
        var loaded = false;
        var collectedBefore = CollectedErrors?.Count ?? 0;
        try
        {
            var named = new List<NamedTemplate>();
            new ContentBuilder(this, file, null, Array.Empty<string>(), 0, named).BindFields(asset, root, "$", skipType: true);
            if (CollectedErrors != null && CollectedErrors.Count > collectedBefore) throw CollectedErrors[collectedBefore];
            if (named.Count > 0) asset.NamedTemplates = named;
            ContentBuilder.Loaded(asset, file, "$", "");
            loaded = true;
        }
        finally
        {
            if (!loaded) lock (gate) assets.Remove(key);
        }
        return asset;
    }

    public T GetAsset<T>(string path) where T : DataAsset => (T)GetAsset(path, typeof(T));

    /// <summary>
    /// Checks only that the file is a JSON object. The content below it is turned into objects when
    /// the prefab is built, so mistakes there surface then.
    /// </summary>
    public Prefab GetPrefab(string path, string referencedFrom = "", string jsonPath = "$", string field = "")
    {
        var key = Normalize(path);
        lock (gate)
            if (prefabs.TryGetValue(key, out var cached)) return cached;
        var root = Read(key, string.IsNullOrEmpty(referencedFrom) ? null : referencedFrom, jsonPath, field);
        if (root.ValueKind != JsonValueKind.Object) throw new ContentError(key + ".json", "$", "", "expected an object");
        var prefab = new ContentPrefab(this, key, root) { Path = key };
        lock (gate)
        {
            if (prefabs.TryGetValue(key, out var raced)) return raced;
            prefabs[key] = prefab;
        }
        return prefab;
    }

    /// <summary>
    /// Builds, inert, and throws away every template in <paramref name="found"/> not checked yet in this
    /// run, adding the templates each one names in turn, so a bad value in a prefab that is only made
    /// at run time (a unit, a missile) stops the load instead of failing each time it is made. The error
    /// is the template's own, followed by the field that named it.
    /// </summary>
    internal void CheckTemplates(World world, List<NamedTemplate> found)
    {
        for (var i = 0; i < found.Count; i++)
        {
            var (template, file, jsonPath) = found[i];
            lock (gate)
                if (checkedTemplates.Contains(template.Path)) continue;
            GameObject go;
            try
            {
                go = template.BuildInert(world, null, null, [template.Path], 0, found);
            }
            catch (ContentError e)
            {
                throw new ContentError(e.File, e.JsonPath, e.Field, $"{e.Problem} (in the template named at {file} {jsonPath})");
            }
            world.DiscardInert(go);
            lock (gate) checkedTemplates.Add(template.Path);
        }
    }

    /// <summary>Reads a file and every prefab it instances, transitively (the part of a load that can run in the background).</summary>
    public void Preload(string path)
    {
        // A work list rather than recursion: a long chain of prefab files cannot run the worker's stack out.
        var seen = new HashSet<string>();
        var open = new Stack<JsonElement>();
        open.Push(Read(path));
        while (open.Count > 0)
        {
            var e = open.Pop();
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        // Matches a string property of this name at any depth. Assets named by
                        // other fields are not followed.
                        if (p.Name == "prefab" && p.Value.ValueKind == JsonValueKind.String)
                        {
                            var key = Normalize(p.Value.GetString()!);
                            // A missing file is skipped without an error here, while one with
                            // invalid JSON still throws from Read.
                            if (seen.Add(key) && Exists(key)) open.Push(Read(key));
                        }
                        else open.Push(p.Value);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) open.Push(item);
                    break;
            }
        }
    }

    internal sealed class ContentPrefab(ContentLibrary library, string key, JsonElement root) : Prefab
    {
        readonly string file = key + ".json";

        public override GameObject BuildInert(World world, Transform? parent, Scene? scene) => BuildInert(world, parent, scene, [key], 0, null);

        /// <summary>
        /// Builds an instance inside the prefabs of <paramref name="chain"/> (this one last), its root
        /// <paramref name="depth"/> objects deep, adding the templates its fields name to <paramref name="templates"/>.
        /// </summary>
        internal GameObject BuildInert(World world, Transform? parent, Scene? scene, string[] chain, int depth, List<NamedTemplate>? templates)
        {
            var builder = new ContentBuilder(library, file, world, chain, depth, templates);
            var node = root.TryGetProperty("root", out var r) ? r : root;
            var go = builder.BuildObject(node, root.TryGetProperty("root", out _) ? "$.root" : "$", parent, scene, isPrefabRoot: true);
            var bound = false;
            try
            {
                builder.BindPending();
                bound = true;
            }
            finally
            {
                if (!bound) world.DiscardInert(go);
            }
            return go;
        }

        public override string ToString() => key;
    }
}
