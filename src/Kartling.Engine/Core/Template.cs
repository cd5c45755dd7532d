namespace Kartling.Engine;

/// <summary>A named builder of an object tree; the code form of a prefab.</summary>
public sealed class Template
{
    readonly Func<Transform?, GameObject> build;
    public string Name { get; }

    public Template(string name, Func<Transform?, GameObject> build) { Name = name; this.build = build; }

    /// <summary>Builds a fresh tree, optionally under a parent.</summary>
    public GameObject Instantiate(Transform? parent = null) => build(parent);
}
