using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Registers every level piece and look template by name (once per runtime; registering again does nothing).</summary>
public static class LevelPieceTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        PieceLookTemplates.Register(templates);
        RegularBarTemplate.Register(templates);
        StartPlatformTemplate.Register(templates);
        FinishPoleTemplate.Register(templates);
        FinishPlatformTemplate.Register(templates);
        FinishPoolTemplate.Register(templates);
        DestroyerFloorTemplate.Register(templates);
        ZelkTemplates.Register(templates);
        FinishBoxTemplate.Register(templates);
        ObstacleTemplate.Register(templates);
        BoxStackTemplate.Register(templates);
    }
}
