using Highbar.Game.Tests.game_flow;
using ZelkGames;

namespace Highbar.Game.Tests.autoplay;

/// <summary>The run recorder reads attempts off the game's notifications, whoever plays, and counts each finished one once.</summary>
public class RunRecorderTests : GameTest
{
    private (GameFlowFixture Flow, RunRecorder Recorder) Recording()
    {
        var flow = new GameFlowFixture();
        var recorder = Runtime.AddSystem(new RunRecorder(seed: 1));
        Frame(); // the recorder finds the scene's hub at the next frame start
        return (flow, recorder);
    }

    [Fact]
    public void Allocation_and_wall_time_count_from_the_first_attempt_on_split_between_attempt_frames_and_the_frames_between()
    {
        var (flow, recorder) = Recording();
        recorder.FrameDone(0.010, 50_000); // loading, before play: left out
        flow.Manager.LevelStarted();
        recorder.FrameDone(0.001, 0);
        recorder.FrameDone(0.002, 30);
        recorder.FrameDone(0.001, 0);
        flow.Manager.GameOver();
        recorder.FrameDone(0.004, 1_000); // end screen and reload
        recorder.FrameDone(0.008, 3_000);
        flow.Manager.LevelStarted();
        recorder.FrameDone(0.003, 60);

        var report = recorder.Report();
        Assert.Equal(90 / 4.0, report.AllocatedBytesPerFrame, 6); // steady play: the attempts' frames alone
        var split = report.Allocation;
        Assert.Equal(4, split.InAttemptFrames);
        Assert.Equal(90 / 4.0, split.InAttemptBytesPerFrame, 6);
        Assert.Equal(2, split.BetweenAttemptsFrames);
        Assert.Equal(2_000, split.BetweenAttemptsBytesPerFrame, 6);
        Assert.Equal((30 + 60 + 1_000 + 3_000) / 6.0, split.WholeRunBytesPerFrame, 6);
        var play = report.DuringAttempts;
        Assert.Equal(4, play.Frames);
        Assert.Equal(0.007, play.WallSeconds, 9);
        Assert.Equal(report.Levels.Sum(a => a.GameSeconds), play.GameSeconds, 9);
    }

    // s start (play), n near death offered, d declined, r revived, o game over, c completed, g a gem picked up
    [Theory]
    [InlineData("so", "lost")]
    [InlineData("sggc", "won gems 2")]
    [InlineData("sndo", "lost second chance")]
    [InlineData("snrgc", "won gems 1 second chance")]
    [InlineData("scc", "won")] // a second completion call is no second attempt
    [InlineData("o", "")] // a game over with no attempt started counts nothing
    [InlineData("sosc", "lost, won")]
    public void Each_finished_attempt_is_reported_once_with_its_result_gems_and_second_chance(string moves, string expected)
    {
        var (flow, recorder) = Recording();
        var gm = flow.Manager;
        foreach (char m in moves)
        {
            switch (m)
            {
                case 's': gm.LevelStarted(); gm.GameStarted(); break;
                case 'n': gm.PlayerTouchedNearDeath(); break;
                case 'd': gm.OnSecondChanceEnded(false); break;
                case 'r': gm.OnSecondChanceEnded(true); gm.CurrentState = GameStates.Gameplay; break;
                case 'o': gm.GameOver(); break;
                case 'c': gm.LevelCompleted(); break;
                case 'g': gm.CollectedZelkAmount++; break;
            }
            Frame();
        }
        var seen = string.Join(", ", recorder.Attempts.Select(a =>
            a.Result + (a.Gems > 0 ? $" gems {a.Gems}" : "") + (a.SecondChance ? " second chance" : "")));
        Assert.Equal(expected, seen);
    }
}
