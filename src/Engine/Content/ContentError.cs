namespace Engine;

/// <summary>
/// Bad authoring data: names the file, the JSON path, the field and what was expected, so a level
/// designer can fix it without a debugger. The scene it belongs to is not started.
/// </summary>
public sealed class ContentError : Exception
{
    public ContentError(string file, string jsonPath, string field, string problem)
        : base(Format(file, jsonPath, field, problem))
    {
        File = file;
        JsonPath = jsonPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Field { get; }
    public string Problem { get; }

    static string Format(string file, string jsonPath, string field, string problem) =>
        string.IsNullOrEmpty(field) ? $"{file} at {jsonPath}: {problem}" : $"{file} at {jsonPath}, field '{field}': {problem}";
}
