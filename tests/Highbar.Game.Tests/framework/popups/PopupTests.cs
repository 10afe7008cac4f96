/*
 * Checks the life of a popup: shown with or without animation, delayed, made ahead, closed by a
 * tap, a call or a timer, and destroyed. Tests build a PopupManager from the fixture's templates,
 * show a popup, step game time and compare what is drawn with the manager's list of open popups.
 * Most waits of 0.3 s are there to outlast the opening animation of 0.25 s, so that taps meet a
 * settled popup. The last test adds an object pool, whose objects must outlive the popup they were
 * placed in.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.UI;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.framework.popups;

public class PopupTests : PopupTest
{
    [Fact]
    public void An_animated_show_fades_the_backdrop_to_its_authored_alpha_while_the_content_pops_in()
    {
        var manager = Manager(TemplateFor<TestPopup>(backdropAlpha: 0.6f));
        var popup = manager.Show<TestPopup>()!;
        var shownAt = new List<float>();
        popup.OnShowComplete += _ => shownAt.Add(Time.GameTime);
        var backdrop = popup.background!;
        var content = popup.popupContent!.Transform;
        float start = Time.GameTime;

        // Read before any frame has run: Show itself must set the starting state, or the popup
        // would flash up finished for one frame.
        Assert.Equal(0f, backdrop.Alpha);
        Assert.Equal(PopupBase.StartScale, content.LocalScale.X, 4);

        Seconds(0.1);
        Assert.InRange(backdrop.Alpha, 0.2f, 0.59f);
        // At 0.22 s the fade is over but the pop is not, so the two run for different lengths and
        // completion must wait for the longer one.
        Seconds(0.12);
        Assert.Equal(0.6f, backdrop.Alpha, 3);
        Assert.NotEqual(1f, content.LocalScale.X);
        Assert.Empty(shownAt);

        Seconds(0.05);
        Assert.Equal(1f, content.LocalScale.X, 3);
        // Single also proves that the event was raised once; the tolerance allows for completion
        // falling on a frame boundary.
        Assert.Equal(0.25f, Assert.Single(shownAt) - start, 0.02f);
        Assert.Equal(1, popup.PreInits);
        Assert.Same(popup, Assert.Single(manager.activePopups));
    }

    /// <summary>
    /// Opens a popup from inside a component's update, once, so the popup begins its life in the
    /// middle of a frame.
    /// </summary>
    private sealed class ShowsInItsUpdate : Component
    {
        public PopupManager? Manager;
        public TestPopup? Shown;

        protected override void OnUpdate()
        {
            if (Shown is null) Shown = Manager!.Show<TestPopup>();
        }
    }

    [Fact]
    public void A_popup_opened_during_a_long_frame_keeps_its_backdrop()
    {
        // A slow first frame can finish the whole fade before the popup's own start runs.
        var manager = Manager(TemplateFor<TestPopup>(backdropAlpha: 0.6f));
        var opener = new SceneObject("Opener").AddComponent<ShowsInItsUpdate>();
        opener.Manager = manager;
        // A frame of 0.3 s is longer than the whole animation, so one step carries the fade to its
        // end.
        var slow = new Highbar.Engine.Hosting.HeadlessHost(Runtime, frameTime: 0.3);
        slow.Run(3);
        // If the popup's own start hid the backdrop after the fade had finished, nothing would
        // raise it again and the alpha would stay at 0.
        Assert.Equal(0.6f, opener.Shown!.background!.Alpha, 3);
    }

    [Fact]
    public void A_full_screen_popup_grows_down_and_ignores_taps_on_its_backdrop()
    {
        var manager = Manager(TemplateFor<TestPopup>(), TemplateFor<OtherPopup>(fullScreen: true));
        var full = manager.Show<OtherPopup>()!;
        Assert.Equal(PopupBase.FullScreenStartScale, full.popupContent!.Transform.LocalScale.X, 4);
        Seconds(0.3);
        Tap(OffCard);
        Assert.True(IsAlive(full));

        // Closed first so that the plain popup is alone under the same tap point; it serves as the
        // control, showing that such a tap does close an ordinary popup.
        full.Close(0);
        var plain = manager.Show<TestPopup>()!;
        Seconds(0.3);
        Tap(OffCard);
        Assert.False(IsAlive(plain));
        Assert.False(manager.HasActivePopup());
    }

    [Fact]
    public void A_delayed_close_raises_OnClose_only_when_the_wait_is_over_and_then_destroys_the_popup()
    {
        var manager = Manager(TemplateFor<TestPopup>());
        var popup = manager.Show<TestPopup>()!;
        int closes = 0;
        popup.OnClose += p =>
        {
            closes++;
            Assert.Same(popup, p);
            Assert.True(IsAlive(p)); // just before it goes
        };
        Seconds(0.3);

        popup.Close(1);
        Seconds(0.9);
        Assert.Equal(0, closes);
        // A popup waiting to close still counts as active.
        Assert.Equal(1, manager.ActivePopupCount);
        // Brings the wait to 1.05 s, just past the delay of 1 s.
        Seconds(0.15);
        Assert.Equal(1, closes);
        Assert.False(IsAlive(popup));
        Assert.Equal(0, manager.ActivePopupCount);

        popup.Close(0); // already gone: nothing
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_button_on_the_popup_can_close_it_from_inside_its_own_click()
    {
        var manager = Manager(TemplateFor<TestPopup>());
        var popup = manager.Show<TestPopup>()!;
        Seconds(0.3);
        Tap(OnCloseButton);
        Assert.False(IsAlive(popup));
        // Further frames give anything still pointing at the destroyed popup a chance to log an
        // error.
        Frame(3);
        Assert.DoesNotContain(Logged.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Closing_all_popups_closes_the_newest_first()
    {
        var manager = Manager(TemplateFor<TestPopup>(), TemplateFor<OtherPopup>());
        var order = new List<PopupBase>();
        // The first and third share a class, so the order can only be right if instances are
        // tracked, not classes.
        var opened = new[] { manager.Show<TestPopup>()!, manager.Show<OtherPopup>()!, manager.Show<TestPopup>()! };
        foreach (var p in opened) p.OnClose += order.Add;
        Assert.True(manager.HasActivePopup());
        Assert.Equal(3, manager.ActivePopupCount);

        manager.CloseAllPopups();
        Assert.Equal(opened.Reverse(), order);
        Assert.False(manager.HasActivePopup());
        Assert.All(opened, p => Assert.False(IsAlive(p)));
    }

    [Fact]
    public void Popups_are_found_by_their_exact_class()
    {
        var manager = Manager(TemplateFor<TestPopup>());
        Assert.True(manager.ContainsPopup<TestPopup>());
        Assert.False(manager.ContainsPopup<OtherPopup>()); // a subclass is another class
        // The template is known but nothing is open, so there is nothing to hide and the answer is
        // false.
        Assert.False(manager.Hide<TestPopup>());

        // Without a template Show returns null and logs an error instead of throwing, and leaves
        // no entry in the list.
        Assert.Null(manager.Show<OtherPopup>());
        Assert.True(Logged.Contains(LogLevel.Error, PopupManager.MissingTemplateError));
        Assert.False(manager.HasActivePopup());

        var popup = manager.Show<TestPopup>()!;
        Assert.False(manager.Hide<OtherPopup>());
        Assert.True(manager.Hide<TestPopup>());
        Assert.False(IsAlive(popup));
        Assert.False(manager.Hide<TestPopup>());
    }

    [Fact]
    public void A_copy_made_ahead_is_hidden_until_its_show_takes_it_last_among_the_open_popups_and_only_once()
    {
        var manager = Manager(TemplateFor<TestPopup>(), TemplateFor<OtherPopup>());
        Assert.True(manager.MakeAhead<TestPopup>());
        Assert.True(manager.MakeAhead<TestPopup>()); // one copy waits, however often it is asked
        Assert.False(manager.MakeAhead<PopupInputDisable>()); // no such template
        var ahead = new List<TestPopup>();
        // The waiting copy is inactive, so the search has to include inactive objects to find it.
        manager.SceneObject.GetComponentsInChildren(ahead, includeInactive: true);
        var madeAhead = Assert.Single(ahead);
        Assert.False(madeAhead.SceneObject.ActiveSelf);
        Assert.False(manager.HasActivePopup());

        // Another popup is opened before the waiting copy is used, so the copy, though created
        // earlier, has to move behind it.
        var other = manager.Show<OtherPopup>()!;
        var first = manager.Show<TestPopup>()!;
        var second = manager.Show<TestPopup>()!;
        Seconds(0.05);

        Assert.Same(madeAhead, first);
        Assert.NotSame(first, second);
        Assert.True(first.SceneObject.ActiveSelf);
        // Drawn and hit in the order they were shown, as copies made at the show would be.
        Assert.Equal(new PopupBase[] { other, first, second }, manager.activePopups);
        // Sibling order decides drawing and hits. Left where it was made, the copy would have
        // index 0 and lie under the other popup.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { other.Transform.GetSiblingIndex(), first.Transform.GetSiblingIndex(), second.Transform.GetSiblingIndex() });
        // Being made ahead and shown later must still add up to one start-up call; a second would
        // attach the close button's listener twice.
        Assert.Equal(1, first.PreInits);
    }

    [Fact]
    public void A_delayed_show_waits_in_game_time_before_the_popup_appears()
    {
        var manager = Manager(TemplateFor<TestPopup>());
        // The arguments are the template, a delay in seconds and whether to skip the animation;
        // this overload returns the base class, hence the cast.
        var popup = (TestPopup)manager.Show(manager.popupTemplates[0], 0.5f, false)!;
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.True(manager.HasActivePopup()); // listed as open from the start
        Seconds(0.45);
        Assert.False(popup.SceneObject.ActiveSelf);
        // Reaches 0.55 s, just past the delay.
        Seconds(0.1);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(1, popup.PreInits);
    }

    [Fact]
    public void An_instant_show_puts_the_popup_up_at_once_and_keeps_its_backdrop()
    {
        var manager = Manager(TemplateFor<TestPopup>());
        int completed = 0;
        var popup = manager.Show<TestPopup>(0, withoutAnimation: true)!;
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, popup.popupContent!.Transform.LocalScale);
        // The instant show ends at an alpha of 1, whereas the animated one stops at the template's
        // 0.6.
        Assert.Equal(1f, popup.background!.Alpha);
        popup.OnShowComplete += _ => completed++;
        Frame(3);
        // Its first update does not hide the backdrop again.
        Assert.Equal(1f, popup.background.Alpha);
        Assert.Equal(1, popup.PreInits);
    }

    internal sealed class Piece : PoolableObject
    {
        /// <summary>
        /// Tells a single return to the pool from a repeated one.
        /// </summary>
        public int CleanUps;
        public override void Init() { }
        public override void CleanUp() => CleanUps++;
    }

    [Fact]
    public void Pooled_objects_inside_a_popup_go_back_to_the_pool_when_it_closes()
    {
        var pool = new SceneObject("Pool").AddComponent<ObjectPooler>();
        pool.ItemsToPool.Add(ObjectPoolItem.Of<Piece>(new Template("Piece", o => o.AddComponent<Piece>()), 2));
        // Gives the pool a frame to start before an object is taken from it.
        Frame();
        var manager = Manager(TemplateFor<TestPopup>());
        var popup = manager.Show<TestPopup>()!;
        var inside = pool.GetPooledObject<Piece>()!;
        // Now a child of the popup's card, the piece would be destroyed along with it unless the
        // close hands it back first.
        inside.Transform.SetParent(popup.popupContent!.Transform, worldPositionStays: false);
        Seconds(0.3);

        popup.Close(0);
        Assert.False(IsAlive(popup));
        Assert.True(IsAlive(inside));
        Assert.Same(pool.Transform, inside.Transform.Parent);
        Assert.False(inside.SceneObject.ActiveSelf);
        Assert.False(inside.isActive);
        // Exactly one clean-up: the return must not run it again when the popup's objects are torn
        // down.
        Assert.Equal(1, inside.CleanUps);
        Assert.Same(inside, pool.GetPooledObject<Piece>()); // free again
        // The return has to go through the pool's own route; switching the object off directly is
        // what logs this error.
        Assert.False(Logged.Contains(LogLevel.Error, PoolableObject.DirectDeactivationError));
    }

    private static bool IsAlive(EngineObject o) => EngineObject.IsAlive(o);
}
