using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Puts the menu, the HUD and the end screens on the panels canvas, each at its place in the switcher.</summary>
public static class ScreenPanels
{
    public static void Build(UIHandler handler, Transform canvas, ScreenStyle style, ScreenEffects? effects = null)
    {
        effects ??= new ScreenEffects();
        handler[UIHandlerType.Main] = MainMenuPanelBuilder.Build(canvas, style, effects);
        handler[UIHandlerType.InGame] = InGamePanelBuilder.Build(canvas, style, effects);
        handler[UIHandlerType.SecondChance] = EndScreenBuilder.BuildSecondChance(canvas, style);
        handler[UIHandlerType.GameOver] = EndScreenBuilder.BuildGameOver(canvas, style);
        handler[UIHandlerType.StageCompleted] = EndScreenBuilder.BuildStageComplete(canvas, style, effects);
        handler[UIHandlerType.LevelCompleted] = EndScreenBuilder.BuildLevelComplete(canvas, style, effects);
    }
}
