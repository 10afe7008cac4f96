using Highbar.Game.Tests.game_flow;
using ZelkGames;

namespace Highbar.Game.Tests.autoplay;

public class RunRecorderTests : GameTest
{
    [Fact]
    public void Allocation_counts_from_the_first_attempt_on_split_between_attempt_frames_and_the_frames_between()
    {
        var flow = new GameFlowFixture();
        Frame();
        var recorder = new RunRecorder(seed: 1);
        recorder.FrameDone(0.001, 50_000); // loading, before play: left out
        recorder.AttemptStarted(flow.Manager, null);
        recorder.FrameDone(0.001, 0);
        recorder.FrameDone(0.001, 30);
        recorder.FrameDone(0.001, 0);
        recorder.AttemptEnded(flow.Manager, won: false);
        recorder.FrameDone(0.001, 1_000); // end screen and reload
        recorder.FrameDone(0.001, 3_000);
        recorder.AttemptStarted(flow.Manager, null);
        recorder.FrameDone(0.001, 60);

        var report = recorder.Report();
        Assert.Equal((30 + 60 + 1_000 + 3_000) / 6.0, report.AllocatedBytesPerFrame, 6);
        var split = report.Allocation;
        Assert.Equal(4, split.InAttemptFrames);
        Assert.Equal(90 / 4.0, split.InAttemptBytesPerFrame, 6);
        Assert.Equal(2, split.BetweenAttemptsFrames);
        Assert.Equal(2_000, split.BetweenAttemptsBytesPerFrame, 6);
    }
}
