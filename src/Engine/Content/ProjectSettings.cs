namespace Engine.Content;

/// <summary>content/project.json: the layer names (index = layer number) and the tags objects may carry.</summary>
public sealed class ProjectSettings
{
    public List<string> Layers { get; } = new() { "Default" };
    public HashSet<string> Tags { get; } = new() { "Untagged" };

    /// <summary>Layer pairs that do not collide, by name; read by physics.</summary>
    public List<(string A, string B)> IgnoredLayerPairs { get; } = new();

    public int LayerIndex(string name) => Layers.IndexOf(name);

    public string LayerName(int index) => index >= 0 && index < Layers.Count ? Layers[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
