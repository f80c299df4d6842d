namespace Engine.Content;

/// <summary>
/// Base of every data asset: a record loaded once per run from content/assets and shared by reference.
/// Fields bind by name from the asset's JSON. <see cref="Name"/> is the file name without folder or
/// extension; <see cref="AssetPath"/> the content-relative path without extension.
/// </summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";

    public string AssetPath { get; set; } = "";

    /// <summary>The library that loaded this asset (null for one made in code); set before <see cref="OnLoaded"/>.</summary>
    public ContentLibrary? Library { get; internal set; }

    /// <summary>The prefabs this asset's fields name (in nested and inline assets too); null when none.</summary>
    internal List<NamedTemplate>? NamedTemplates { get; set; }

    /// <summary>Called once after the asset's fields were bound from content.</summary>
    public virtual void OnLoaded() { }
}
