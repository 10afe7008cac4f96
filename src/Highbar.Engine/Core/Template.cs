using System.Numerics;

namespace Highbar.Engine.Core;

/// <summary>
/// A named recipe for a scene object tree. Instantiating runs the builder on a fresh root;
/// no component of the new tree is created (OnCreate) until the whole tree is built, so the
/// builder can set fields that OnCreate reads.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var runtime = EngineRuntime.Current;
        using (runtime.Construct())
        {
            var root = new SceneObject(Name, parent);
            build(root);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } q) root.Transform.Rotation = q;
            return root;
        }
    }

    public override string ToString() => $"Template '{Name}'";
}

/// <summary>Templates by name, registered once at start-up.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

    public Template Register(string name, Action<SceneObject> build) => Register(new Template(name, build));

    public Template Register(Template template)
    {
        if (byName.ContainsKey(template.Name))
            throw new InvalidOperationException($"template '{template.Name}' is already registered");
        byName[template.Name] = template;
        return template;
    }

    public bool Contains(string name) => byName.ContainsKey(name);

    public Template Get(string name) =>
        byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named '{name}'");

    public bool TryGet(string name, out Template? template) => byName.TryGetValue(name, out template);

    public IEnumerable<string> Names => byName.Keys;
}
