/*
 * Turns C# sources into a graph of folder-to-folder type uses, which the architecture tests query
 * for upward references and cycles. Build parses the sources, compiles them in memory and walks
 * each syntax tree with a Collector, which asks the semantic model what the nodes mean and gathers
 * pairs of using type and used type. Build then maps both ends to folders and stores the result in
 * an immutable-looking pair of sets. FolderEdges reduces these to folder pairs, and Cycles
 * searches those pairs. The game's own graph is built on first use and shared by the tests.
 */
using System.Runtime.CompilerServices;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

/// <summary>
/// Every reference from one game type to another, resolved by the compiler: the game's sources are
/// compiled here against the engine, and each name, expression and declaration is asked which type
/// it stands for (base types, fields, locals, generic arguments, calls, attributes, extension
/// methods, implicit conversions). A type belongs to the top folder under src/Game of its file.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>One type using another, both named "folder/Type".</summary>
    public readonly record struct Reference(string FromFolder, string FromType, string ToFolder, string ToType)
    {
        /// <summary>
        /// FolderLayerTests compares this exact text, such as "core/Manager -&gt; aircraft/Plane",
        /// so a change of format must be made there too.
        /// </summary>
        public override string ToString() => $"{FromFolder}/{FromType} -> {ToFolder}/{ToType}";
    }

    public IReadOnlySet<string> Folders { get; }
    public IReadOnlySet<Reference> References { get; }

    FolderGraph(IReadOnlySet<string> folders, IReadOnlySet<Reference> references)
    {
        Folders = folders;
        References = references;
    }

    static readonly Lazy<FolderGraph> game = new(() => Build(GameSourceRoot()));

    /// <summary>The game project's graph, built once per test run (compiling takes a few seconds).</summary>
    public static FolderGraph Game => game.Value;

    /// <summary>
    /// The compiler fills in the path of the calling source file when the argument is omitted.
    /// Three steps up from its folder must be the repository root, so callers have to sit as deep
    /// as tests/Game.Tests/architecture.
    /// </summary>
    public static string GameSourceRoot([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "..", "src", "Game"));

    /// <summary>Folder pairs with at least one reference between different folders.</summary>
    public IReadOnlySet<(string From, string To)> FolderEdges() =>
        References.Where(r => r.FromFolder != r.ToFolder).Select(r => (r.FromFolder, r.ToFolder)).ToHashSet();

    /// <summary>Groups of folders that reach each other (strongly connected, more than one folder).</summary>
    public List<List<string>> Cycles()
    {
        var edges = FolderEdges();
        // Each folder gets an entry, even with no outgoing edges, because Visit looks up whatever
        // folder it reaches. Both ends of an edge must therefore be in Folders.
        var next = Folders.ToDictionary(f => f, f => edges.Where(e => e.From == f).Select(e => e.To).ToList());
        // Tarjan's algorithm: index is the order of first visit, low the smallest index found
        // reachable among folders still on the stack.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                // A folder already visited but off the stack belongs to a finished group, so it
                // must not lower this one's value.
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // Only the first-visited folder of a group keeps low equal to index; the others stay
            // on the stack for it to pop. With aircraft (0) and core (1) using each other, core's
            // low drops to 0, so core returns here and aircraft pops both.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) groups.Add(group.Order(StringComparer.Ordinal).ToList());
        }

        // One visit covers only what its start can reach, so the search starts again from each
        // folder still unvisited.
        foreach (var f in Folders.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(f)) Visit(f);
        return groups;
    }

    /// <summary>Compiles every .cs file under <paramref name="root"/> (bin and obj left out).</summary>
    public static FolderGraph Build(string root) =>
        Build(root, Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(root, f))
            .Order(StringComparer.Ordinal)
            .Select(f => (f, File.ReadAllText(f))));

    /// <summary>Compiles the given sources as if they were files under <paramref name="root"/>.</summary>
    public static FolderGraph Build(string root, IEnumerable<(string Path, string Text)> sources)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var files = new List<string>();
        var trees = new List<SyntaxTree>();
        foreach (var (path, text) in sources)
        {
            files.Add(path);
            trees.Add(CSharpSyntaxTree.ParseText(text, options, path));
        }
        // The SDK's implicit usings for a plain library.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; " +
            "global using System.Linq; global using System.Net.Http; global using System.Threading; " +
            "global using System.Threading.Tasks;", options, "GlobalUsings.g.cs"));

        var compilation = CSharpCompilation.Create("GameLayers", trees, MetadataReferences(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary,
                nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        // An unresolved name would silently drop its references and let the layer tests pass, so
        // compile errors stop the build; ten are enough to show the cause.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(10).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("The game's sources do not compile here, so references cannot be resolved:\n" +
                string.Join("\n", errors));

        // Takes the first path segment below root: "/fixture/src/Game/core/Manager.cs" gives
        // "core", and a file directly in root gives "(root)". The prefix test is ordinal, so
        // source paths must spell root exactly as it was passed.
        string? FolderOf(string path)
        {
            if (!path.StartsWith(root, StringComparison.Ordinal)) return null;
            var relative = Path.GetRelativePath(root, path);
            var cut = relative.IndexOfAny(['/', '\\']);
            return cut < 0 ? "(root)" : relative[..cut];
        }

        var folders = files.Select(f => FolderOf(f)!).ToHashSet();
        var references = new HashSet<Reference>();
        foreach (var tree in trees)
        {
            var fromFolder = FolderOf(tree.FilePath);
            // The global usings tree has a path outside root, so it is compiled but not walked.
            if (fromFolder == null) continue;
            var model = compilation.GetSemanticModel(tree);
            var found = new Collector(model, compilation.Assembly, FolderOf);
            found.Walk(tree.GetRoot());
            foreach (var (fromType, to) in found.Uses)
            {
                // A partial type split over several files counts for the folder of its first
                // source location.
                var toFolder = FolderOf(to.Locations.First(l => l.IsInSource).SourceTree!.FilePath);
                if (toFolder != null)
                    references.Add(new Reference(fromFolder, fromType, toFolder, Name(to)));
            }
        }
        return new FolderGraph(folders, references);
    }

    static bool IsBuildOutput(string root, string file)
    {
        // Testing the relative path keeps a "bin" or "obj" folder above root from excluding all
        // sources.
        var parts = Path.GetRelativePath(root, file).Split('/', '\\');
        return parts.Contains("bin") || parts.Contains("obj");
    }

    static IEnumerable<MetadataReference> MetadataReferences()
    {
        // The runtime lists the full paths of its platform assemblies here. The engine and those
        // of its dependencies found beside the tests are added, since the game's sources need them
        // to compile.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var engine = typeof(Engine.World).Assembly;
        var engineDeps = engine.GetReferencedAssemblies()
            .Select(n => Path.Combine(AppContext.BaseDirectory, n.Name + ".dll"))
            .Where(File.Exists);
        return platform.Append(engine.Location).Concat(engineDeps).Distinct()
            .Select(p => MetadataReference.CreateFromFile(p));
    }

    /// <summary>Outermost type name: nested types belong to the type that holds them.</summary>
    static string Name(INamedTypeSymbol type)
    {
        while (type.ContainingType != null) type = type.ContainingType;
        // The name carries no namespace or type parameter count, so same-named types in one folder
        // merge into one node.
        return type.Name;
    }

    /// <summary>
    /// Walks one tree depth first and records uses under the outermost type around the current
    /// node.
    /// </summary>
    sealed class Collector(SemanticModel model, IAssemblySymbol game, Func<string, string?> folderOf)
    {
        public readonly HashSet<(string FromType, INamedTypeSymbol To)> Uses = new();
        string from = "";

        public void Walk(SyntaxNode node)
        {
            var outer = from;
            // The empty check applies to both kinds of declaration, so a nested type keeps its
            // outer type's name.
            if (node is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax && from == "")
                from = Name((INamedTypeSymbol)model.GetDeclaredSymbol(node)!);

            switch (node)
            {
                case ExpressionSyntax or TypeSyntax or ConstructorInitializerSyntax or PrimaryConstructorBaseTypeSyntax:
                    var info = model.GetSymbolInfo(node);
                    AddSymbol(info.Symbol);
                    // When binding does not settle on one symbol, the candidates count as uses
                    // too.
                    foreach (var candidate in info.CandidateSymbols) AddSymbol(candidate);
                    if (node is ExpressionSyntax)
                    {
                        var types = model.GetTypeInfo(node);
                        // Expression types catch what is never written out: "new[] { Plane.Make()
                        // }" has type Plane[], though the method returns object. The conversion's
                        // method adds the type that declares a user-defined conversion.
                        AddType(types.Type);
                        AddType(types.ConvertedType);
                        AddSymbol(model.GetConversion(node).MethodSymbol);
                    }
                    break;
                case AttributeSyntax:
                    AddSymbol(model.GetSymbolInfo(node).Symbol);
                    break;
                case CommonForEachStatementSyntax loop:
                    // A foreach can use an extension GetEnumerator or an inferred element type,
                    // neither of which appears as a name in the loop.
                    var each = model.GetForEachStatementInfo(loop);
                    AddSymbol(each.GetEnumeratorMethod);
                    AddType(each.ElementType);
                    break;
            }
            // Overrides and interface members implemented by name tie a declaration to the type that
            // declared the member first; the base list already names that type, so nothing more here.

            foreach (var child in node.ChildNodes()) Walk(child);
            // Restores the enclosing name, so the next sibling type starts afresh.
            from = outer;
        }

        void AddSymbol(ISymbol? symbol)
        {
            switch (symbol)
            {
                case null:
                    return;
                case ITypeSymbol type:
                    AddType(type);
                    return;
                case IMethodSymbol method:
                    AddType(method.ContainingType);
                    // An extension method called on an instance is a reduced symbol; ReducedFrom
                    // leads back to the static method, so "c.LandNow()" counts as a use of
                    // PlaneLanding.
                    AddType(method.ReducedFrom?.ContainingType);
                    foreach (var argument in method.TypeArguments) AddType(argument);
                    return;
                default:
                    // Fields, constants, properties and events count as their declaring type:
                    // "Plane.MaxGuns" gives Plane. A local gives the type it is used in, a
                    // same-folder reference that FolderEdges drops.
                    AddType(symbol.ContainingType);
                    return;
            }
        }

        void AddType(ITypeSymbol? type)
        {
            switch (type)
            {
                case null:
                    return;
                case IArrayTypeSymbol array:
                    AddType(array.ElementType);
                    return;
                case IPointerTypeSymbol pointer:
                    AddType(pointer.PointedAtType);
                    return;
                case INamedTypeSymbol named:
                    // Arguments come before the assembly check, so "List<Plane>" still yields
                    // Plane although List itself is rejected.
                    foreach (var argument in named.TypeArguments) AddType(argument);
                    // The original definition makes differently constructed forms of one generic
                    // type a single use.
                    var definition = named.OriginalDefinition;
                    if (!SymbolEqualityComparer.Default.Equals(definition.ContainingAssembly, game)) return;
                    if (!definition.Locations.Any(l => l.IsInSource && folderOf(l.SourceTree!.FilePath) != null)) return;
                    // Code outside a type, such as using directives, has no user to record.
                    if (from != "") Uses.Add((from, definition));
                    return;
            }
        }
    }
}
