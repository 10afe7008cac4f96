using Highbar.Engine.Physics;
using Highbar.Game.Tests.framework;
using Xunit;
using ZelkGames;

namespace Highbar.Game.Tests.autoplay;

/// <summary>
/// Steady play: the built-in player plays a level, then the same level again; the second attempt's
/// frames, from the play tap to the finish, allocate nothing on the main thread outside the physics
/// library (whose own step garbage is counted apart).
/// </summary>
public sealed class SteadyPlayAllocationTests : FrameworkTest
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)] // ends sliding down the finish pole
    [InlineData(6)] // its bars' trigger pieces come from colliders of the level before
    public void A_second_attempt_at_a_level_allocates_nothing_outside_the_physics_library(int level)
    {
        var recorder = ShippedGameRun.Start(Runtime, level, attempts: 2);

        AllocationReport? afterFirst = null;
        long frames = 0;
        while (recorder.Attempts.Count < 2)
        {
            Assert.True(++frames < 20_000, "the two attempts did not end");
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long library = Physics.LibraryAllocatedBytes;
            CurrentHost.Run(1);
            long made = GC.GetAllocatedBytesForCurrentThread() - bytes - (Physics.LibraryAllocatedBytes - library);
            recorder.FrameDone(0, made);
            if (afterFirst is null && recorder.Attempts.Count == 1)
            {
                afterFirst = recorder.Report().Allocation;
                // The same level again: the next game scene is built from the stored level.
                UserDataManager.Instance!.CurrentLevel = level - 1;
            }
        }

        Assert.Equal(recorder.Attempts[0].Id, recorder.Attempts[1].Id);
        var total = recorder.Report().Allocation;
        long secondFrames = total.InAttemptFrames - afterFirst!.InAttemptFrames;
        double secondBytes = total.InAttemptBytesPerFrame * total.InAttemptFrames - afterFirst.InAttemptBytesPerFrame * afterFirst.InAttemptFrames;
        Assert.True(secondFrames > 300, $"the second attempt ran {secondFrames} frames");
        Assert.Equal(0, Math.Round(secondBytes));
    }
}
