namespace Engine.Content;

/// <summary>
/// A component or asset that checks its authored values once they are bound; a failed check is a
/// <see cref="ContentError"/> at the field's JSON path, and the scene is not started.
/// </summary>
public interface IContentChecked
{
    void CheckContent(ContentCheck check);
}

public readonly struct ContentCheck
{
    readonly string file;
    readonly string path;

    internal ContentCheck(string file, string path)
    {
        this.file = file;
        this.path = path;
    }

    public void Fail(string field, string problem) => throw new ContentError(file, $"{path}.{field}", field, problem);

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
