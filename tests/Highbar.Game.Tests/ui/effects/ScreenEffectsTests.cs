/*
 * Checks the particle effects drawn in the interface: confetti on the two winning screens, the gem
 * sparkle, and the shine on the bonus point of the progress bar. Shipped loads the effects from
 * the game's content and a ScreensFixture builds the screens with them. The tests then push the
 * manager or the hub through the end of a level, let simulated time pass and count the particles
 * still alive with Live. The validation and builder tests need no screens and work on the effect
 * data directly.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.ui.effects;

public class ScreenEffectsTests : GameTest
{
    /// <summary>
    /// Scratch list that Live clears and refills on each call, so it holds the layers of the effect
    /// counted last. The confetti test walks it right after counting and relies on no other count
    /// coming in between.
    /// </summary>
    private static readonly List<ParticleSystem> layers = new();

    private static ScreenEffects Shipped()
    {
        // Loading through the call that hands back its errors makes a broken content file fail
        // with the reasons in the message.
        bool loaded = new ContentLibrary().TryLoadWithErrors(ScreenEffects.ContentPath, out ScreenEffects? effects, out var errors);
        Assert.True(loaded, string.Join("; ", errors));
        return effects!;
    }

    /// <summary>Particles alive over every layer of an effect.</summary>
    private static int Live(ParticleSystem? effect)
    {
        Assert.NotNull(effect);
        layers.Clear();
        // Inactive objects are searched too, so a count of 0 means the particles are really gone
        // and not just hidden with their panel.
        effect.SceneObject.GetComponentsInChildren(layers, includeInactive: true);
        int n = 0;
        foreach (var layer in layers) n += layer.ParticleCount;
        return n;
    }

    /// <summary>
    /// Only the stage screen is told apart; any other value is read as the level complete screen.
    /// </summary>
    private static ParticleSystem? Confetti(ScreensFixture f, UIHandlerType screen) => screen == UIHandlerType.StageCompleted
        ? f.Screen<StageCompleteUIHandler>().confettiParticle
        : f.Screen<LevelCompleteUIHandler>().confettiParticle;

    /// <summary>Runs frames until the game flow has brought a screen up (it waits a moment after the finish); the screens must have hidden first.</summary>
    private void UntilShown(ScreensFixture f, UIHandlerType screen)
    {
        // Gives up after 600 frames, and the assertion below then tells a timeout from a screen
        // that came up. Shown must start out false, or the loop ends before the first frame.
        for (int i = 0; i < 600 && !f.Shown(screen); i++) Frame();
        Assert.True(f.Shown(screen));
    }

    [Fact]
    public void The_shipped_effects_load_and_each_screen_effect_has_layers()
    {
        var effects = Shipped();
        Assert.NotEmpty(effects.Confetti);
        Assert.NotEmpty(effects.GemSparkle);
        Assert.NotEmpty(effects.BonusShine);
    }

    [Fact]
    public void A_broken_layer_is_named_by_its_place()
    {
        // The first layer has only default values and must pass. The second has three faults: a
        // colour name that is refused, a lifetime running from 2 down to 1, and an arc of 400.
        // Each must be reported under its own path, so validation has to go on after the first
        // error.
        var effects = new ScreenEffects
        {
            GemSparkle = [new UIEffectLayer(), new UIEffectLayer { Colors = ["gold"], Lifetime = new(2, 1), Arc = 400 }],
        };
        var errors = effects.Validate().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains("$.gemSparkle[1].colors[0]"));
        Assert.Contains(errors, e => e.Contains("$.gemSparkle[1].lifetime"));
        Assert.Contains(errors, e => e.Contains("$.gemSparkle[1].arc"));
        Assert.DoesNotContain(errors, e => e.Contains("$.gemSparkle[0]"));
    }

    [Theory]
    [InlineData(1, UIHandlerType.StageCompleted)]
    [InlineData(4, UIHandlerType.LevelCompleted)] // the bonus level
    public void An_end_screen_throws_its_confetti_in_the_interface_as_it_opens_and_it_has_fallen_within_ten_seconds(int level, UIHandlerType screen)
    {
        // Levels count from 0, so 1 is the second level and 4 the fifth, which is the bonus level.
        var f = new ScreensFixture(level, effects: Shipped());
        Frame();
        f.Manager.LevelStarted();
        f.Manager.GameStarted();
        Host.RunSeconds(1f);
        // Nothing to throw before the screen opens: its content is made then.
        Assert.False(f.Ui[screen]!.baseUI!.HasContent);

        f.Manager.LevelCompleted();
        UntilShown(f, screen);
        var confetti = Confetti(f, screen);
        Host.RunSeconds(0.5f);
        Assert.True(Live(confetti) > 100, $"{Live(confetti)} pieces in the air, playing {confetti!.IsPlaying}");
        // Reads the list filled by the Live call in the assertion above, which covers the
        // confetti's root and all of its layers.
        foreach (var layer in layers)
        {
            Assert.False(layer.DrawnInScene, "the cameras would draw it in the level too");
            // The root system is let off because it only has to hold the layers together; each
            // system below it must carry a renderer for the interface.
            Assert.True(layer.SceneObject.GetComponent<UIParticleRenderer>() is not null || layer == confetti);
        }

        // Together with the half second above this makes the ten seconds of the test's name.
        Host.RunSeconds(9.5f);
        // With the screen still up, the empty count below comes from pieces running out and not
        // from the screen being hidden.
        Assert.True(f.Shown(screen));
        Assert.Equal(0, Live(confetti));
    }

    [Fact]
    public void The_gem_sparkle_twinkles_for_as_long_as_the_stage_screen_is_up_and_is_cleared_when_it_hides()
    {
        var f = new ScreensFixture(1, effects: Shipped());
        Frame();
        f.Manager.LevelStarted();
        f.Manager.GameStarted();
        Host.RunSeconds(1f);
        f.Manager.LevelCompleted();
        UntilShown(f, UIHandlerType.StageCompleted);
        var sparkle = f.Screen<StageCompleteUIHandler>().zelkShineParticles;
        Host.RunSeconds(1f);
        Assert.True(Live(sparkle) > 0);
        Host.RunSeconds(10f);
        // Eleven seconds after the screen came up there are still live particles, so the sparkle
        // keeps on emitting, unlike the confetti, which is down to 0 after ten.
        Assert.True(Live(sparkle) > 0, "still twinkling ten seconds later");

        f.Ui.FadeOutSingle(UIHandlerType.StageCompleted);
        // Leaves time for the fade to end. Live would still find particles on the inactive panel,
        // so the 0 below shows that hiding clears them.
        Host.RunSeconds(1f);
        Assert.False(f.Shown(UIHandlerType.StageCompleted));
        Assert.Equal(0, Live(sparkle));
    }

    private static ProgressBarBonusLevelPointHandler BonusPoint(ScreensFixture f, UIHandlerType panel)
    {
        var bar = f.Ui[panel]!.SceneObject.GetComponentInChildren<ProgressBarHandler>(includeInactive: true)!;
        // The bonus point is the last point of the bar, and IsType fails if an ordinary level
        // point stands there.
        return Assert.IsType<ProgressBarBonusLevelPointHandler>(bar.levelPoints[^1]);
    }

    [Theory]
    [InlineData(3, false)] // the last regular level: the bonus point is not reached yet
    [InlineData(4, true)]  // the bonus level
    public void The_bonus_point_shines_only_while_it_is_lit(int level, bool lit)
    {
        var f = new ScreensFixture(level, effects: Shipped());
        Frame();
        Host.RunSeconds(1.5f);
        var point = BonusPoint(f, UIHandlerType.Main);
        Assert.Equal(lit, point.isActive);
        Assert.Equal(lit, Live(point.shineParticles) > 0);
    }

    [Fact]
    public void Winning_the_last_regular_level_pops_the_bonus_point_with_its_shine_and_hiding_the_bar_clears_it()
    {
        var f = new ScreensFixture(3, effects: Shipped());
        Frame();
        var point = BonusPoint(f, UIHandlerType.Main);
        // Raised on the hub directly, so the bar is tested by its reaction to the event, without
        // the manager's own end of level.
        f.Hub.RaiseLevelComplete(false);
        Host.RunSeconds(1.5f);
        Assert.True(point.isActive);
        Assert.True(Live(point.shineParticles) > 0);

        f.Ui[UIHandlerType.Main]!.SceneObject.SetActive(false);
        // No frame runs between the deactivation and this count, so the particles must be cleared
        // at the moment the panel is switched off.
        Assert.Equal(0, Live(point.shineParticles));
        f.Ui[UIHandlerType.Main]!.SceneObject.SetActive(true);
        Host.RunSeconds(1f);
        Assert.True(Live(point.shineParticles) > 0, "shown again, the lit point shines again");
    }

    [Fact]
    public void Effects_built_again_from_the_same_layers_share_their_palettes_and_curves_and_other_layers_get_their_own()
    {
        var effects = Shipped();
        var canvas = Canvas.Create("Panels");
        var first = ScreenEffectBuilder.Build("first", canvas.Transform, effects.Confetti)!;
        var second = ScreenEffectBuilder.Build("second", canvas.Transform, effects.Confetti)!;
        var other = ScreenEffectBuilder.Build("other", canvas.Transform, effects.GemSparkle)!;
        var a = new List<ParticleSystem>();
        var b = new List<ParticleSystem>();
        var c = new List<ParticleSystem>();
        first.SceneObject.GetComponentsInChildren(a, includeInactive: true);
        second.SceneObject.GetComponentsInChildren(b, includeInactive: true);
        other.SceneObject.GetComponentsInChildren(c, includeInactive: true);
        // The search returns the root system along with its children. Taking it out leaves one
        // entry per layer, so index i below means the same layer in the built effect and in the
        // content.
        a.Remove(first);
        b.Remove(second);
        c.Remove(other);

        Assert.Equal(effects.Confetti.Count, a.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // Same compares references: two builds from equal but separate copies would fail here.
            Assert.Same(a[i].StartColorPalette, b[i].StartColorPalette);
            Assert.Same(a[i].SizeOverLifetime, b[i].SizeOverLifetime);
            Assert.Same(a[i].ColorOverLifetime, b[i].ColorOverLifetime);
            Assert.Equal(effects.Confetti[i].Colors.Count, a[i].StartColorPalette!.Length);
        }
        // The sparkle's palettes must not be the confetti's instances, which shows that sharing
        // goes by layer and not across all effects.
        Assert.DoesNotContain(c, p => a.Exists(q => ReferenceEquals(q.StartColorPalette, p.StartColorPalette)));
    }
}
