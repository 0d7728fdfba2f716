namespace Racer.Engine.Core;

/// <summary>
/// A named factory of scene objects. <see cref="Build"/> fills a fresh object (components, children,
/// fields); the object's components are all created before any of them is enabled.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<SceneObject> Build { get; }

    /// <summary>Free-form data the builder carries (for example the car list entry).</summary>
    public object? Data { get; init; }

    public override string ToString() => Name;
}
