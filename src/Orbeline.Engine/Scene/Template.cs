namespace Orbeline.Engine;

/// <summary>
/// A template of objects that a scene copies (a satellite button, a satellite marker): a builder that makes
/// a fresh detached tree each time it is copied.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    internal GameObject Build() => _build();
}
