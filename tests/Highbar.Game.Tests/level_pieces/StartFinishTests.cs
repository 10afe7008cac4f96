/*
 * Tests the pieces at both ends of a level, start barrier, finish pool, platform and pole,
 * together with the floor that clears fallen things. Most tests place a piece, put a kinematic
 * character clear of its triggers and run a few frames. They then set the body's position by hand
 * and run frames again, because physics has to step before an entry is reported. The outcome is
 * read from the game state, from events on the fixture's hub or from the calls a Runner on the
 * body has noted.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using ZelkGames;

namespace Highbar.Game.Tests.level_pieces;

public sealed class StartFinishTests : GameTest
{
    [Fact]
    public void The_barrier_is_there_exactly_from_the_start_of_play()
    {
        var f = new PieceFixture();
        var platform = f.Place(StartPlatformTemplate.Name, new Vector3(1, 5, 0));
        // Looked up before the frame, while the barrier's object has not yet been switched off.
        var barrier = platform.GetComponentInChildren<LevelStartBarrierHandler>()!;
        Frame();
        Assert.False(barrier.SceneObject.ActiveSelf);
        // The barrier is hidden but has to stay subscribed, or nothing could bring it back when
        // play starts.
        Assert.True(barrier.isListening);

        // LevelStarted comes before play and must not raise the barrier; GameStarted is the call
        // that does.
        f.Game.LevelStarted();
        Host.RunSeconds(1f);
        Assert.False(barrier.SceneObject.ActiveSelf);

        f.Game.GameStarted();
        Assert.True(barrier.SceneObject.ActiveSelf);
        Assert.False(barrier.isListening);
        // Raises the event a second time, after the barrier has stopped listening, to show that it
        // simply stays up.
        f.Hub.RaiseGameStarted();
        Host.RunSeconds(1f);
        Assert.True(barrier.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_barrier_gone_before_play_leaves_no_listener_behind()
    {
        var f = new PieceFixture();
        var platform = f.Place(StartPlatformTemplate.Name, new Vector3(1, 5, 0));
        var barrier = platform.GetComponentInChildren<LevelStartBarrierHandler>()!;
        Frame();
        EngineObject.DestroyImmediate(platform);
        // DestroyImmediate works at once, so the subscription has to be gone here without a frame
        // in between.
        Assert.False(barrier.isListening);
        f.Game.GameStarted(); // would reach a destroyed barrier if it were still subscribed
        Assert.False(Logged.Contains(LogLevel.Error, "LevelStartBarrierHandler"));
    }

    [Fact]
    public void The_pool_completes_the_level_on_the_first_splash_only()
    {
        var f = new PieceFixture();
        var pool = f.Place(FinishPoolTemplate.Name, new Vector3(1, 1, 50));
        int areaReached = 0;
        f.Hub.OnFinishAreaReached += () => areaReached++;
        var body = PieceFixture.Character(new Vector3(1, 12, 56));
        Frame(3);
        areaReached = 0; // the way down crossed the finish area

        // Below the pool's origin at y = 1, which takes the body into the water for the first
        // time.
        body.Transform.Position = new Vector3(1, -1, 56);
        Frame(3);
        Assert.Equal(GameStates.LevelCompleted, f.Game.CurrentState);
        Assert.Equal(1, areaReached);
        var confetti = pool.GetComponentInChildren<FinishPoolHandler>()!.confetti!;
        Assert.True(confetti.IsPlaying);

        // Lifts the body out of the water and dips it in again. That is a second real splash, and
        // the count staying at 1 shows it is ignored.
        body.Transform.Position = new Vector3(1, 0.5f, 56);
        Frame(3);
        body.Transform.Position = new Vector3(1, -1, 56);
        Frame(3);
        Assert.Equal(1, areaReached);
    }

    [Fact]
    public void The_finish_area_speaks_up_on_every_entry()
    {
        var f = new PieceFixture();
        f.Place(FinishPlatformTemplate.Name, new Vector3(1, 3, 50));
        int reached = 0;
        f.Hub.OnFinishAreaReached += () => reached++;
        var body = PieceFixture.Character(new Vector3(1, 40, 56));
        Frame(3);
        // Each round goes in at y = 10 and out again at y = 40, so two rounds make two entries.
        // Unlike the pool's splash, the area reports both.
        for (int i = 0; i < 2; i++)
        {
            body.Transform.Position = new Vector3(1, 10, 56);
            Frame(3);
            body.Transform.Position = new Vector3(1, 40, 56);
            Frame(3);
        }
        Assert.Equal(2, reached);
    }

    /// <summary>
    /// Takes the place of the character's own script: it notes what the finish pieces tell it, in
    /// order, so that tests can check both the calls and their number.
    /// </summary>
    private sealed class Runner : Component, IFinishRunner
    {
        public readonly List<string> Calls = new();

        public void FinishPoleReached(Vector3 polePos)
        {
            Calls.Add($"pole {polePos}");
            // Passes the catch on to the game, whose state the pole test then expects to be
            // FinishPoleReached.
            GameManager.Instance!.PlayerReachedFinishPole();
        }

        public void FinishPlatformReached() => Calls.Add("platform");
    }

    [Fact]
    public void Catching_the_pole_starts_the_slide_once()
    {
        var f = new PieceFixture();
        var root = f.Place(FinishPoleTemplate.Name, new Vector3(1, 2, 50));
        var pole = root.GetComponentInChildren<FinishPoleHandler>()!;
        // Layout fits the pole's parts and its collider to the handler's fields, so it runs before
        // any body comes near.
        FinishPoleTemplate.Layout(pole);
        var body = PieceFixture.Character(new Vector3(1, 30, 45));
        var runner = body.AddComponent<Runner>();
        Frame(3);

        body.Transform.Position = new Vector3(1, 6, 50);
        Frame(3);
        // The reported position is that of the pole's root at y = 2, not the body's own at y = 6.
        Assert.Equal([$"pole {new Vector3(1, 2, 50)}"], runner.Calls);
        Assert.Equal(GameStates.FinishPoleReached, f.Game.CurrentState);

        // Leaves the pole and comes back. The second entry is a real one, so the single call shows
        // that the pole reports just its first catch.
        body.Transform.Position = new Vector3(1, 30, 45);
        Frame(3);
        body.Transform.Position = new Vector3(1, 6, 50);
        Frame(3);
        Assert.Single(runner.Calls);

        // Sliding down to the foot completes the level.
        int level = f.Data.CurrentLevel;
        body.Transform.Position = new Vector3(1, 3, 50);
        Frame(3);
        Assert.Equal(GameStates.LevelCompleted, f.Game.CurrentState);

        // A limb passing the pole's trigger and the foot again after the win completes nothing more.
        body.Transform.Position = new Vector3(1, 30, 45);
        Frame(3);
        body.Transform.Position = new Vector3(1, 6, 50);
        Frame(3);
        body.Transform.Position = new Vector3(1, 3, 50);
        Frame(3);
        Assert.Single(runner.Calls);
        // The level was read before the slide. One step further, although the foot was touched
        // twice, means that the win was counted once.
        Assert.Equal(level + 1, f.Data.CurrentLevel);
    }

    [Fact]
    public void A_body_reaching_the_pole_after_a_death_does_not_start_the_finish()
    {
        var f = new PieceFixture();
        var root = f.Place(FinishPoleTemplate.Name, new Vector3(1, 2, 50));
        FinishPoleTemplate.Layout(root.GetComponentInChildren<FinishPoleHandler>()!);
        var body = PieceFixture.Character(new Vector3(1, 30, 45));
        var runner = body.AddComponent<Runner>();
        Frame(3);
        // The state is set directly, so nothing else about a death takes place; GameOver alone
        // must keep the pole from reporting.
        f.Game.CurrentState = GameStates.GameOver;

        body.Transform.Position = new Vector3(1, 6, 50);
        Frame(3);
        Assert.Empty(runner.Calls);
        Assert.Equal(GameStates.GameOver, f.Game.CurrentState);
    }

    [Fact]
    public void Landing_on_the_platform_tells_the_character()
    {
        var f = new PieceFixture();
        f.Place(FinishPlatformTemplate.Name, new Vector3(1, 3, 50));
        var body = PieceFixture.Character(new Vector3(1, 30, 52));
        var runner = body.AddComponent<Runner>();
        Frame(3);
        // The sphere has a radius of 0.3, so at y = 3.6 its lowest point is 0.3 above the
        // platform's origin.
        body.Transform.Position = new Vector3(1, 3.6f, 52);
        Frame(3);
        Assert.Equal(["platform"], runner.Calls);
    }

    [Fact]
    public void A_pole_asked_for_one_point_is_laid_out_with_two_and_gems_between()
    {
        var f = new PieceFixture();
        var pole = f.Place(FinishPoleTemplate.Name, new Vector3(1, 2, 50)).GetComponentInChildren<FinishPoleHandler>()!;
        pole.poleHeight = 8;
        pole.polePointCount = 1;
        pole.polePointBottomOffset = 2;
        pole.polePointTopOffset = 1;
        // Layout reads the fields set above, so they have to be in place before the call. It also
        // writes back: a point count of 1 is raised to 2.
        FinishPoleTemplate.Layout(pole);

        Assert.Equal(2, pole.polePointCount);
        Assert.Equal(["PolePoint000", "PolePoint001"], pole.polePoints.ConvertAll(p => p!.Name));
        // The points run from the bottom offset, 2, up to the height less the top offset, 8 - 1 =
        // 7.
        Assert.Equal(2f, pole.polePoints[0]!.Transform.LocalPosition.Y, 5);
        Assert.Equal(7f, pole.polePoints[1]!.Transform.LocalPosition.Y, 5);
        // The cylinder takes half the pole's height as its y scale, the box collider below the
        // full 8.
        Assert.Equal(new Vector3(0.5f, 4f, 0.5f), pole.poleCylinder!.LocalScale);
        Assert.Equal(new Vector3(1f, 8f, 1f), pole.boxCollider!.Size);
        // Gem points at every index that is not a multiple of 3: just index 1 of two points.
        var gem = Assert.Single(pole.zelkPoints);
        Assert.Equal("Zelk001", gem!.Name);
        Assert.Equal(new Vector3(0, 1.5f, -0.5f), gem.Transform.LocalPosition);

        pole.polePointCount = 3;
        FinishPoleTemplate.Layout(pole);
        // Two names and not three: laying out again replaces the earlier gem points instead of
        // adding to them.
        Assert.Equal(["Zelk001", "Zelk002"], pole.zelkPoints.ConvertAll(p => p!.Name));
        // From 1.5 upwards in steps of (A − 1.5) / 2, A being the top point's height (7).
        Assert.Equal(1.5f + 2.75f, pole.zelkPoints[1]!.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void A_pooled_gem_that_falls_onto_the_destroyer_floor_goes_back_to_the_pool()
    {
        var f = new PieceFixture();
        var floor = f.Place(DestroyerFloorTemplate.Name, new Vector3(1, -8, 0));
        // Stretches the floor along z from -20 to 100, so that it lies under both objects, at 30
        // and 40.
        DestroyerFloorTemplate.Span(floor, -20, 100);
        var gem = f.Pool.GetPooledObject<ZelkObject>("")!;
        gem.Transform.Position = new Vector3(1, 5, 30);
        // An object that does not come from the pool, for contrast: the floor just switches it
        // off, while the gem also goes back under the pool's parent.
        var plain = new SceneObject("dropped thing");
        plain.Transform.Position = new Vector3(1, 5, 40);
        plain.AddComponent<Highbar.Engine.Physics.BoxCollider>();
        Frame(3);
        // Three frames at y = 5 leave the gem alone, so what follows is due to reaching the floor.
        Assert.True(gem.isActive);

        gem.Transform.Position = new Vector3(1, -8, 30);
        plain.Transform.Position = new Vector3(1, -8, 40);
        Frame(3);
        Assert.False(gem.isActive);
        Assert.False(gem.SceneObject.ActiveSelf);
        Assert.Same(f.Pool.Transform, gem.Transform.Parent);
        Assert.False(plain.ActiveSelf);
        // The gem has to go back the pool's own way; switching a pooled object off directly is
        // what this error reports.
        Assert.False(Logged.Contains(LogLevel.Error, PoolableObject.DirectDeactivationError));
    }
}
