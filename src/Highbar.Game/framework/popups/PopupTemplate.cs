using Highbar.Engine.Core;

namespace ZelkGames.Framework;

/// <summary>A popup's template and the popup class its root carries, so the manager can pick it by class without building it.</summary>
public sealed record PopupTemplate(Template Template, Type PopupType)
{
    public static PopupTemplate Of<T>(Template template) where T : PopupBase => new(template, typeof(T));

    public static PopupTemplate Of<T>(string name, Action<SceneObject> build) where T : PopupBase => new(new Template(name, build), typeof(T));

    public override string ToString() => $"{Template.Name} ({PopupType.Name})";
}
