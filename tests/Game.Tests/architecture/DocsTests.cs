using System.Text.RegularExpressions;

/// <summary>
/// The architecture notes and the folder READMEs stay in step with the tree: every folder the "Where
/// code goes" table names exists, and every game folder says what it is for in a README short enough
/// to be read whole.
/// </summary>
public sealed class DocsTests
{
    const int MaxReadmeLines = 40;

    static readonly string Repo = Path.GetFullPath(Path.Combine(FolderGraph.GameSourceRoot(), "..", ".."));

    /// <summary>The backticked paths of the "Where code goes" table, from the repository root.</summary>
    static List<string> WhereCodeGoesPaths()
    {
        var lines = File.ReadAllLines(Path.Combine(Repo, "docs", "architecture.md"));
        var start = Array.FindIndex(lines, l => l.Trim() == "## Where code goes");
        Assert.True(start >= 0, "docs/architecture.md has no \"## Where code goes\" section");
        var rows = lines.Skip(start + 1).SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2).ToList();
        Assert.NotEmpty(rows);
        var paths = new List<string>();
        foreach (var row in rows)
        {
            // The second column says where; the first may quote names that are not folders.
            var where = row.Split('|', StringSplitOptions.TrimEntries)[2];
            paths.AddRange(Regex.Matches(where, "`([^`]+)`").Select(m => m.Groups[1].Value));
        }
        return paths;
    }

    [Fact]
    public void Every_folder_in_where_code_goes_exists()
    {
        var paths = WhereCodeGoesPaths();
        var missing = new List<string>();
        foreach (var path in paths)
        {
            // "src/Engine/<Area>/" names any folder under src/Engine.
            var placeholder = path.IndexOf('<');
            var dir = Path.Combine(Repo, placeholder >= 0 ? path[..placeholder] : path);
            var ok = placeholder >= 0 ? Directory.Exists(dir) && Directory.EnumerateDirectories(dir).Any() : Directory.Exists(dir);
            if (!ok) missing.Add(path);
        }
        Assert.True(missing.Count == 0, "docs/architecture.md \"Where code goes\" names folders that do not exist: " + string.Join(", ", missing));
        Assert.Contains(paths, p => p.StartsWith("src/Game/", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_game_folder_has_a_short_readme()
    {
        var problems = new List<string>();
        foreach (var folder in FolderGraph.Game.Folders.Order(StringComparer.Ordinal))
        {
            var readme = Path.Combine(FolderGraph.GameSourceRoot(), folder, "README.md");
            if (!File.Exists(readme)) { problems.Add($"src/Game/{folder}: no README.md"); continue; }
            var count = File.ReadAllLines(readme).Length;
            if (count > MaxReadmeLines) problems.Add($"src/Game/{folder}/README.md: {count} lines (at most {MaxReadmeLines})");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
