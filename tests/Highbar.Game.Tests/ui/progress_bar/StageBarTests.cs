/*
 * Checks the main menu's stage bar: where its five points sit, which are lit, how far the fill
 * reaches and how it moves when a level is won. BarAt builds the screens for a stored level and
 * runs one frame before looking the bar up. FillFraction and Lit then turn the bar's widths and
 * points into plain values to compare. The animation tests raise level completion on the fixture's
 * hub and step time forward, so their checks depend on the bar's timing.
 */
using Highbar.Engine.Core;
using ZelkGames;

namespace Highbar.Game.Tests.ui.progress_bar;

public class StageBarTests : GameTest
{
    /// <summary>The stage bar of the main menu (shown at start) for a stored level.</summary>
    private (ScreensFixture Screens, ProgressBarHandler Bar) BarAt(int level)
    {
        var f = new ScreensFixture(level);
        Frame();
        var bar = f.Ui[UIHandlerType.Main]!.SceneObject.GetComponentInChildren<ProgressBarHandler>()!;
        return (f, bar);
    }

    /// <summary>
    /// Undoes the sizing of the fill: its width is the overhang, plus minWidth, plus the fraction
    /// of barWidth. Taking off the first two and dividing gives 0 for an empty bar and 1 for a full
    /// one.
    /// </summary>
    private static float FillFraction(ProgressBarHandler bar) =>
        (bar.progressBarFill!.RectTransform.Width - ProgressBarHandler.FillOverhang - bar.minWidth) / bar.barWidth;

    /// <summary>
    /// Ordinary and bonus points are separate types, each with its own isActive, so each is matched
    /// by type. A point of another type would count as unlit.
    /// </summary>
    private static bool[] Lit(ProgressBarHandler bar)
    {
        var lit = new bool[bar.levelPoints.Count];
        for (int i = 0; i < lit.Length; i++)
            lit[i] = bar.levelPoints[i] switch
            {
                ProgressBarLevelPointHandler p => p.isActive,
                ProgressBarBonusLevelPointHandler b => b.isActive,
                _ => false,
            };
        return lit;
    }

    /// <summary>
    /// Point i sits at (i + 1) / 6, so the first is at 1/6 and the bonus point at 5/6. The last
    /// sixth lies beyond the bonus point and is filled only once the bonus level is won.
    /// </summary>
    [Fact]
    public void Five_points_sit_at_sixths_of_the_bar_and_the_last_is_the_bonus_point()
    {
        var (_, bar) = BarAt(0);
        Assert.Equal(5, bar.levelPoints.Count);
        for (int i = 0; i < 5; i++)
            Assert.Equal(bar.minWidth + bar.barWidth * (i + 1) / 6f, bar.levelPoints[i].Transform.LocalPosition.X, 2);
        Assert.IsType<ProgressBarBonusLevelPointHandler>(bar.levelPoints[4]);
        Assert.Equal("1", bar.currentLevelText!.Value);
        Assert.Equal("2", bar.nextLevelText!.Value);
    }

    /// <summary>
    /// The place in the group is level % 5, with one more point lit than that. Level 6 gives 6 % 5
    /// = 1, so two points are lit and the fill is 2/6, the same as level 1, but the group text is 6
    /// / 5 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, true, false, false, false }, 2f / 6)]
    [InlineData(4, new[] { true, true, true, true, true }, 5f / 6)]
    [InlineData(6, new[] { true, true, false, false, false }, 2f / 6)] // the second group
    public void The_points_up_to_the_current_level_are_lit_and_the_fill_reaches_its_point(int level, bool[] lit, float fill)
    {
        var (_, bar) = BarAt(level);
        Assert.Equal(lit, Lit(bar));
        Assert.Equal(fill, FillFraction(bar), 3);
        Assert.Equal((level / 5 + 1).ToString(), bar.currentLevelText!.Value);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Progress_beyond_the_bar_is_held_at_its_ends(float percent, float fraction)
    {
        var (_, bar) = BarAt(0);
        bar.SetProgressBar(percent);
        Assert.Equal(fraction, FillFraction(bar), 3);
    }

    [Theory]
    [InlineData(1, 3f / 6, 2)]
    [InlineData(3, 5f / 6, 4)]  // the bonus point pops
    [InlineData(4, 6f / 6, -1)] // the bonus level won: no point left to pop
    public void Completing_a_level_grows_the_fill_by_a_point_and_pops_the_next(int level, float fill, int popped)
    {
        var (f, bar) = BarAt(level);
        f.Hub.RaiseLevelComplete(false);
        Frame(3);
        // Three frames in, the next point must still be at rest, as the pop belongs near the end
        // of the fill. Testing popped first keeps -1 from being used as an index.
        bool poppedEarly = popped >= 0 && bar.levelPoints[popped].Transform.LocalScale.X > 1f;
        Assert.False(poppedEarly);
        Host.RunSeconds(0.36f); // just after the pop began (0.15 s before the fill ends)
        if (popped >= 0)
        {
            Assert.True(bar.levelPoints[popped].Transform.LocalScale.X > 1.5f);
            Assert.True(Lit(bar)[popped]);
        }
        // By now both movements are over: the fill rests at its new value and each point is back
        // to its normal size.
        Host.RunSeconds(0.8f);
        Assert.Equal(fill, FillFraction(bar), 2);
        foreach (var p in bar.levelPoints) Assert.Equal(1f, p.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_bar_that_is_hidden_when_the_level_is_won_stays_where_it_was()
    {
        var (f, bar) = BarAt(1);
        // The menu is hidden before the win is raised. The fill then stays at 2/6, where a visible
        // bar at level 1 would have grown to 3/6.
        f.Ui[UIHandlerType.Main]!.SceneObject.SetActive(false);
        f.Hub.RaiseLevelComplete(true);
        Host.RunSeconds(1f);
        Assert.Equal(2f / 6, FillFraction(bar), 3);
    }
}
