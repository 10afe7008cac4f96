using ZelkGames;

namespace Highbar.Game.Tests.ui.menus;

public class HudAllocationTests : GameTest
{
    [Fact]
    public void A_frame_of_play_with_the_hud_moving_its_course_bar_allocates_nothing()
    {
        var f = new ScreensFixture();
        Frame();
        f.Manager.LevelStarted();
        f.Manager.GameStarted();
        Host.RunSeconds(2f);
        float progress = 0f;
        for (int i = 0; i < 30; i++) { f.Hub.RaiseProgressChange(progress += 0.001f); Frame(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            f.Hub.RaiseProgressChange(progress += 0.001f);
            Frame();
        }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.Equal(0, perFrame);
    }

    [Fact]
    public void The_stage_screen_allocates_nothing_per_frame_while_its_shine_sweeps()
    {
        var f = new ScreensFixture(level: 1);
        Frame();
        f.Manager.LevelStarted();
        f.Manager.LevelCompleted();
        Host.RunSeconds(4.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(60);
        Assert.Equal(0, (GC.GetAllocatedBytesForCurrentThread() - before) / 60);
    }
}
