using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using ZelkGames;

namespace Highbar.Game.Tests.character;

/// <summary>
/// The gymnast's steady frames allocate nothing: swinging on a bar, flying after a release. The
/// physics library's own garbage (its time-of-impact solver) is counted apart.
/// </summary>
public sealed class CharacterAllocationTests : GameTest
{
    private readonly CharacterFixture f;

    public CharacterAllocationTests()
    {
        f = new CharacterFixture();
        f.Flow.Data.CurrentLevel = 2; // past the tutorial
        f.StopRecordingMissions();
    }

    private long BytesOutsideThePhysicsLibrary(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long library = Physics.LibraryAllocatedBytes;
        Frame(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before - (Physics.LibraryAllocatedBytes - library);
    }

    public static TheoryData<string> Phases => new() { "swinging", "flying" };

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_steady_frame_of_the_gymnast_allocates_nothing(string phase)
    {
        var bar = f.AddBar(2.5f, 0.3f);
        _ = f.AddBar(2.5f, 6f);
        Frame(3);
        f.Character.isCharacterJumpSequenceFinished = true;
        f.Manager.CurrentState = GameStates.Gameplay;
        f.Character.CalculateCenterOfMassAndVelocity();
        f.Press();
        Frame();
        Assert.True(f.Holder.TryCatch(bar.sensor!));
        Host.RunSeconds(phase == "flying" ? 1f : 0.2f); // a release needs 0.7 s on the bar
        if (phase == "flying")
        {
            f.Release();
            Host.RunSeconds(0.5f); // past the launch's held arc
            Assert.False(f.Holder.IsAttached);
        }
        Frame(10);
        Assert.Equal(0, BytesOutsideThePhysicsLibrary(40));
    }

    [Fact]
    public void Catching_and_letting_go_of_a_bar_again_allocates_nothing()
    {
        var bar = f.AddBar(2.5f, 0.3f);
        Frame(3);
        f.Character.isCharacterJumpSequenceFinished = true;
        f.Manager.CurrentState = GameStates.Gameplay;
        f.Character.CalculateCenterOfMassAndVelocity();
        // The first catch and release of a grip make what it keeps (its lists, the reused joints and waits).
        CatchHoldAndLetGo(bar);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long library = Physics.LibraryAllocatedBytes;
        CatchHoldAndLetGo(bar);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - (Physics.LibraryAllocatedBytes - library));
    }

    /// <summary>Holds the screen, catches, swings past the release guard, lets go and flies past the grip's cooling wait.</summary>
    private void CatchHoldAndLetGo(BarTargetHandler bar)
    {
        f.Press();
        Frame();
        Assert.True(f.Holder.TryCatch(bar.sensor!));
        Host.RunSeconds(1.5f); // the release guard is 0.7 s of game time, and holding slows time
        f.Release();
        Frame();
        Assert.False(f.Holder.IsAttached);
        Host.RunSeconds(0.4f);
        Assert.False(bar.IsCooling);
    }

    [Fact]
    public void A_flight_shows_its_flip_count_and_points_and_scores_them_on_the_hud_without_building_strings()
    {
        InGameUIHandler hud;
        using (EngineRuntime.Current.Construct())
        {
            var canvas = Highbar.Engine.UI.Canvas.Create("Panels");
            hud = InGamePanelBuilder.Build(canvas.Transform, new ScreenStyle()).GetComponent<InGameUIHandler>()!;
        }
        var counter = hud.flipText!;
        Frame();
        var (flips, points) = Flight(counter);
        Assert.Equal("x2 FLIP", flips);
        Assert.Equal($"+{FlipScoreText.Points(2, f.Flow.Data.CurrentLevel)} POINTS", points);

        // A later level: points and a running score never shown before.
        f.Flow.Data.CurrentLevel++;
        f.Flow.StopRecordingScores();
        int scoreBefore = f.Manager.Score;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long library = Physics.LibraryAllocatedBytes;
        counter.PlayerFlipped();
        counter.PlayerFlipped();
        counter.PlayerAttached();
        Host.RunSeconds(1.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - (Physics.LibraryAllocatedBytes - library));
        int earned = FlipScoreText.Points(2, f.Flow.Data.CurrentLevel);
        Assert.Equal($"+{earned} POINTS", counter.scoreTextMesh!.Value);
        Assert.Equal(scoreBefore + earned, f.Manager.Score);
        Assert.Equal((scoreBefore + earned).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.scoreText!.Value);
    }

    /// <summary>Two flips counted on the screen, then the catch that turns them into points: the two texts shown.</summary>
    private (string flips, string points) Flight(FlipScoreText counter)
    {
        counter.PlayerFlipped();
        counter.PlayerFlipped();
        string flips = counter.scoreTextMesh!.Value;
        counter.PlayerAttached();
        Host.RunSeconds(1.5f);
        return (flips, counter.scoreTextMesh.Value);
    }
}
