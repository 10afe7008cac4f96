/*
 * Guards against garbage made in each frame, once for the HUD during play and once for the stage
 * screen with its effects. Both tests let the game settle, read the thread's allocation counter,
 * run a fixed number of frames and divide the difference by that number. Only allocations on the
 * calling thread are counted.
 */
using System.Numerics;
using Highbar.Engine.Content;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;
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
        // These thirty frames are not measured; they let one-time allocations happen first. All
        // 150 steps together reach 0.15, so the indicator moves in each frame and never stops at
        // the end of the course.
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

    /// <summary>Says it draws, so the interface records itself (and its particles) every frame as in a window.</summary>
    private sealed class DrawingRenderer : IRenderer
    {
        public bool DrawsFrames => true;
        public void Render(RenderFrame frame) { }
        /// <summary>
        /// Text sizes are estimated, so layout works without real fonts.
        /// </summary>
        public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) => NullRenderer.EstimateText(text, size, spacing);
    }

    [Fact]
    public void The_stage_screen_allocates_nothing_per_frame_while_its_shine_sweeps_and_its_confetti_and_sparkle_are_drawn()
    {
        var effects = new ContentLibrary().Load<ScreenEffects>(ScreenEffects.ContentPath);
        var f = new ScreensFixture(level: 1, effects: effects);
        RenderSystem.Get().Renderer = new DrawingRenderer();
        Frame();
        f.Manager.LevelStarted();
        f.Manager.LevelCompleted();
        // Late enough for the screen to be up, and early enough for confetti to be falling still;
        // the next assertion makes sure of it.
        Host.RunSeconds(4.5f);
        var screen = f.Screen<StageCompleteUIHandler>();
        Assert.True(screen.confettiParticle!.IsAlive() && screen.zelkShineParticles!.IsAlive(), "the effects are still in the air");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(60);
        Assert.Equal(0, (GC.GetAllocatedBytesForCurrentThread() - before) / 60);
    }
}
