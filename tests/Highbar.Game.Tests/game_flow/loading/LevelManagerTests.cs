/*
 * Checks how a level finds its start and finish, and how it dresses itself with the current theme.
 * The pieces are built in code, either inside a Runtime.Construct scope, which lets references be
 * assigned before the level goes live, or directly when the outcome needs no frame. A Frame call
 * then runs the level's first-frame work, so assertions before and after it separate what exists
 * at creation from what initialisation adds.
 */
using System.Numerics;
using Highbar.Engine.Core;
using ZelkGames;

namespace Highbar.Game.Tests.game_flow.loading;

public class LevelManagerTests : GameTest
{
    /// <summary>
    /// The point is a child offset by (0, 1, 0.5), so its world position is (1, 1, z + 0.5).
    /// Asserting on that offset shows that the point was used and not the piece's own origin.
    /// </summary>
    private static T Piece<T>(string name, float z, out Transform point) where T : Component, new()
    {
        var piece = new SceneObject(name);
        piece.Transform.Position = new Vector3(1f, 0f, z);
        point = new SceneObject(name + " point", piece.Transform).Transform;
        point.LocalPosition = new Vector3(0f, 1f, 0.5f);
        return piece.AddComponent<T>();
    }

    [Fact]
    public void The_level_is_ready_from_its_first_frame_and_measures_from_start_point_to_finish_point()
    {
        LevelManager manager;
        using (Runtime.Construct())
        {
            var start = Piece<StartPlatformHandler>("start", 2f, out var startPoint);
            start.StartPoint = startPoint;
            var finish = Piece<FinishPlatformHandler>("finish", 50f, out var finishPoint);
            finish.FinishPoint = finishPoint;
            manager = new SceneObject("level").AddComponent<LevelManager>();
            manager.StartPlatform = start;
            manager.FinishPlatform = finish;
        }
        // Instance is already set when the scope closes, but initialisation waits for the frame.
        Assert.False(LevelManager.Instance!.IsInitialized);
        Frame();
        Assert.True(manager.IsInitialized);
        // The finish point is at z 50.5 and the start point at z 2.5, which gives 48.
        Assert.Equal(48f, manager.GetLevelWidth(), 4);
        Assert.Equal(new Vector3(1f, 1f, 2.5f), manager.CharacterStartPoint!.Position);
    }

    [Fact]
    public void A_level_without_a_finish_point_has_no_width_rather_than_a_bogus_one()
    {
        var start = Piece<StartPlatformHandler>("start", 2f, out var startPoint);
        start.StartPoint = startPoint;
        var manager = new SceneObject("level").AddComponent<LevelManager>();
        manager.StartPlatform = start;
        // This handler is given no FinishPoint, so the width has only one end to measure from and
        // must come out as 0.
        manager.FinishPlatform = new SceneObject("finish").AddComponent<FinishPlatformHandler>();
        Assert.Equal(0f, manager.GetLevelWidth());
        // With no platform at all the start point must read as null and not throw.
        manager.StartPlatform = null;
        Assert.Null(manager.CharacterStartPoint);
    }

    [Fact]
    public void On_its_first_frame_the_level_places_the_current_themes_floor_and_background_under_itself()
    {
        var theme = new LevelThemeDetails
        {
            Floor = new Template("TestFloor", _ => { }),
            Background = new Template("TestBackground", _ => { }),
        };
        LevelManager manager;
        using (Runtime.Construct())
        {
            new SceneObject("themes").AddComponent<LevelThemeManager>().themeSetups = [new ThemeSetup { Themes = [theme] }];
            manager = new SceneObject("level").AddComponent<LevelManager>();
        }
        // Nothing may be placed before the first frame; afterwards the pieces are found as
        // children under their templates' names.
        Assert.Equal(0, manager.Transform.ChildCount);
        Frame();
        Assert.NotNull(manager.Transform.Find("TestFloor"));
        Assert.NotNull(manager.Transform.Find("TestBackground"));
    }
}
