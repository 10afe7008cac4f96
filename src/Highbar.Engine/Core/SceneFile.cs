using System.Numerics;
using Highbar.Engine.Content;

namespace Highbar.Engine.Core;

/// <summary>A scene written as content: template instances with their poses.</summary>
public sealed record SceneFile : IContentValidated
{
    public List<SceneFileObject> Objects { get; init; } = new();

    public IEnumerable<ContentError> Validate()
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            if (string.IsNullOrWhiteSpace(o.Template))
                yield return ContentError.At($"$.objects[{i}].template", "a template name is required");
        }
    }

    /// <summary>
    /// A description that builds the file's objects from registered templates. The file is read
    /// and checked now, so a broken scene fails at registration and not in the middle of play.
    /// </summary>
    public static SceneDescription Describe(string sceneName, ContentLibrary content, string relativePath)
    {
        var file = content.Load<SceneFile>(relativePath);
        return new SceneDescription(sceneName, _ =>
        {
            var templates = EngineRuntime.Current.Templates;
            foreach (var o in file.Objects)
            {
                var obj = templates.Get(o.Template).Instantiate(null, o.Position.ToVector3(), EulerAngles.ToQuaternion(o.Rotation.ToVector3()));
                if (!string.IsNullOrEmpty(o.Name)) obj.Name = o.Name;
                if (!o.Active) obj.SetActive(false);
            }
        });
    }
}

public sealed record SceneFileObject
{
    public string Template { get; init; } = "";
    public string? Name { get; init; }
    public Vec3 Position { get; init; } = new();
    /// <summary>Euler degrees.</summary>
    public Vec3 Rotation { get; init; } = new();
    public bool Active { get; init; } = true;
}

/// <summary>A 3-vector as content writes it: {"x":0,"y":1,"z":2}, missing parts zero.</summary>
public sealed record Vec3
{
    public float X { get; init; }
    public float Y { get; init; }
    public float Z { get; init; }

    public Vector3 ToVector3() => new(X, Y, Z);
}
