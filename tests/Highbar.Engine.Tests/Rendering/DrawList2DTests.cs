/*
 * Checks that the 2D draw list records commands in order, guards its clip stack and text runs, and
 * reuses its memory after Clear. The remaining tests cover clip rectangle intersection and the
 * text measuring of the null renderer, which needs no window.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class DrawList2DTests
{
    [Fact]
    public void Commands_keep_their_order_and_text_runs_point_into_the_string()
    {
        var list = new DrawList2D();
        const string text = "<color=red>Gems</color> 120";
        list.FillRoundedRect(new ScreenRect(0, 0, 100, 40), 12, Color.White);
        list.PushClip(new ScreenRect(0, 0, 50, 50));
        // The opening tag is 11 characters long, so a run of 4 starting at 11 is the visible word.
        list.DrawText(text, 11, 4, new Vector2(5, 5), 24, Color.Red);
        list.PopClip();
        var c = list.Commands;
        Assert.Equal(new[] { Draw2DKind.RoundedRect, Draw2DKind.PushClip, Draw2DKind.Text, Draw2DKind.PopClip }, c.ToArray().Select(x => x.Kind));
        Assert.Equal("Gems", c[2].TextSpan.ToString());
        list.Clear();
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Unbalanced_clips_and_runs_outside_the_text_are_refused()
    {
        var list = new DrawList2D();
        Assert.Throws<InvalidOperationException>(() => list.PopClip());
        // A run of 5 from index 2 would end at 7, past the 3 characters.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.DrawText("abc", 2, 5, Vector2.Zero, 10, Color.White));
        list.PushClip(new ScreenRect(0, 0, 1, 1));
        // Clear also forgets open clips, so the earlier push no longer allows a pop.
        list.Clear();
        Assert.Throws<InvalidOperationException>(() => list.PopClip());
    }

    [Fact]
    public void Recording_past_the_first_buffer_keeps_every_command_and_then_allocates_nothing()
    {
        var list = new DrawList2D();
        for (int i = 0; i < 1000; i++) list.FillRect(new ScreenRect(i, 0, 1, 1), Color.White);
        Assert.Equal(999, list.Commands[999].Rect.X);
        // Keeps the grown buffer, which is why the second thousand commands need no memory.
        list.Clear();
        // Counts this thread only, so tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) list.FillRect(new ScreenRect(i, 0, 1, 1), Color.White);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Clip_rectangles_intersect()
    {
        var r = ScreenRect.Intersect(new ScreenRect(0, 0, 100, 100), new ScreenRect(50, 80, 100, 100));
        // The overlap runs from 50 to 100 across and from 80 to 100 down.
        Assert.Equal(new ScreenRect(50, 80, 50, 20), r);
        // Rectangles that do not meet give width 0, not the negative 10 - 20.
        Assert.Equal(0, ScreenRect.Intersect(new ScreenRect(0, 0, 10, 10), new ScreenRect(20, 20, 5, 5)).Width);
    }

    [Fact]
    public void Headless_text_measure_grows_with_size_spacing_and_length()
    {
        var r = NullRenderer.Instance;
        var small = r.MeasureText(null, "Highbar", 20);
        Assert.True(r.MeasureText(null, "Highbar", 40).X > small.X * 1.9f);
        // Spacing goes between letters only: seven letters have six gaps, adding 18.
        Assert.Equal(small.X + 6 * 3, r.MeasureText(null, "Highbar", 20, spacing: 3).X, 3);
        Assert.True(r.MeasureText(null, "Highbar!", 20).X > small.X);
        Assert.Equal(0, r.MeasureText(null, "", 20).X);
    }
}
