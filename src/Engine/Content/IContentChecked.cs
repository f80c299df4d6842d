using System.Diagnostics.CodeAnalysis;

namespace Engine.Content;

/// <summary>
/// A component or asset that checks its authored values once they are bound; a failed check is a
/// <see cref="ContentError"/> at the field's JSON path, and the scene is not started.
/// </summary>
public interface IContentChecked
{
    void CheckContent(ContentCheck check);
}

/// <summary>
/// Where the values being checked were authored: a file and the JSON path of the object (a shared asset is
/// "$" of its own file, an inline one the path of the field that holds it).
/// </summary>
public readonly struct ContentCheck
{
    readonly string file;
    readonly string path;

    /// <summary>Content makes these; code may check an object it built with its own file and path.</summary>
    public ContentCheck(string file, string path)
    {
        this.file = file;
        this.path = path;
    }

    [DoesNotReturn]
    public void Fail(string field, string problem) => throw new ContentError(file, $"{path}.{field}", field, problem);

    /// <summary>Fails at a place below the checked object, such as "rows[2].level", naming <paramref name="field"/>.</summary>
    [DoesNotReturn]
    public void FailAt(string at, string field, string problem) =>
        throw new ContentError(file, at.Length == 0 ? path : at[0] == '[' ? path + at : $"{path}.{at}", field, problem);

    public void Range(float value, float min, float max, string field)
    {
        if (!(value >= min && value <= max))
            Fail(field, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{value} is outside {min} to {max}"));
    }

    public void Range(int value, int min, int max, string field)
    {
        if (value < min || value > max)
            Fail(field, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{value} is outside {min} to {max}"));
    }

    /// <summary>More than 0 and at most <paramref name="max"/>.</summary>
    public void Positive(float value, float max, string field)
    {
        if (!(value > 0f && value <= max))
            Fail(field, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{value} is outside the allowed range: more than 0, at most {max}"));
    }

    public void Positive(float value, string field)
    {
        if (!(value > 0f)) Fail(field, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"expected more than 0, got {value}"));
    }
}
