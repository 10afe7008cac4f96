using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>A box stack of a chosen pattern; the level file sets the pattern and dimensions.</summary>
public static class BoxStackTemplate
{
    public const string Name = "BoxStack";

    public static void Register(TemplateRegistry templates) => PieceLookTemplates.Add(templates, Name, o => o.AddComponent<BoxStackHandler>());
}
