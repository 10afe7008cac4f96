/*
 * Covers the settings and the code that changes game speed. SettingsManager captures the engine's
 * time and fog values as the run's defaults, and SpeedRule and the near-death slow motion work out
 * the fixed step from them. The moving-bar and general multipliers scale the step that is read,
 * without changing Time itself. The last tests read GameSettings from JSON, from the shipped
 * content and without any manager. The defaults and multipliers are static, so their values depend
 * on what has happened since the run began.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using ZelkGames;

namespace Highbar.Game.Tests.game_flow;

public class SettingsAndTimeTests : GameTest
{
    private static SettingsManager NewSettingsManager(string name = "settings") =>
        new SceneObject(name).AddComponent<SettingsManager>();

    [Fact]
    public void The_manager_captures_the_engine_time_and_fog_defaults_when_created()
    {
        // These have to be set before the manager is created, because that is when they are
        // captured.
        Time.TimeScale = 0.5f;
        Time.FixedDeltaTime = 0.02f;
        RenderSettings.Current.FogStartDistance = 12;
        RenderSettings.Current.FogEndDistance = 80;

        NewSettingsManager();

        Assert.Equal(0.5f, SettingsManager.DefaultTimeScale);
        Assert.Equal(0.02f, SettingsManager.DefaultFixedTimestep);
        Assert.Equal(12f, SettingsManager.defaultStartFog);
        Assert.Equal(80f, SettingsManager.defaultEndFog);
    }

    [Fact]
    public void A_manager_made_for_a_later_attempt_keeps_the_defaults_of_the_run_even_while_the_world_is_slowed()
    {
        var first = NewSettingsManager("first");
        // The world is slowed to 0.8 and its step to 0.02 * 0.8 = 0.016 when the second manager is
        // made. Capturing again would make the slowed values the new normal, and each later
        // attempt would start from them.
        Time.TimeScale = 0.8f;
        Time.FixedDeltaTime = 0.016f;
        RenderSettings.Current.FogEndDistance = 300;

        EngineObject.DestroyImmediate(first.SceneObject);
        NewSettingsManager("second");

        Assert.Equal(1f, SettingsManager.DefaultTimeScale);
        Assert.Equal(Clock.DefaultFixedDeltaTime, SettingsManager.DefaultFixedTimestep);
        Assert.Equal(120f, SettingsManager.defaultEndFog);
    }

    [Fact]
    public void Every_speed_rule_writer_with_time_scale_half_and_default_step_0_02_sets_0_01()
    {
        Time.FixedDeltaTime = 0.02f;
        NewSettingsManager();

        SpeedRule.Apply(0.5f);
        Assert.Equal(0.01f, Time.FixedDeltaTime, 6);

        // The near-death slow motion at the height where 1 - easeOutQuart(t) is one half.
        var manager = new SceneObject("game manager").AddComponent<GameManager>();
        // Solves (1 - t)^4 = 0.5 for t, which gives about 0.159. With the sensor at 3 and the stop
        // at 0.8, the character is then at about 2.65.
        float t = 1f - MathF.Pow(0.5f, 0.25f);
        float sensor = GameSettings.Defaults.HeightOfDeathSensor;
        manager.CharacterHeight = () => sensor + t * (GameSettings.NearDeathStopHeight - sensor);
        // Puts speed and step back to normal, so the halves asserted below come from the slow
        // motion and not from SpeedRule.
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
        manager.PlayerTouchedNearDeath();
        Assert.Equal(0.5f, Time.TimeScale, 4);
        Assert.Equal(0.01f, Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void A_further_factor_multiplies_into_the_step()
    {
        NewSettingsManager();
        // Only the first factor becomes the time scale; the step takes both: 0.02 * 0.8 * 0.5 =
        // 0.008.
        SpeedRule.Apply(0.8f, 0.5f);
        Assert.Equal(0.8f, Time.TimeScale);
        Assert.Equal(0.02f * 0.8f * 0.5f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void The_slow_motion_toggle_sets_the_time_scale_and_leaves_the_step()
    {
        var toggler = new SceneObject("toggle").AddComponent<SlowmoToggler>();
        // An odd step on purpose: a toggle that scaled or reset it could not leave 0.013 behind.
        Time.FixedDeltaTime = 0.013f;
        toggler.Slowmo(true);
        Assert.Equal(0.25f, Time.TimeScale);
        toggler.Slowmo(false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.013f, Time.FixedDeltaTime);
    }

    /// <summary>
    /// The bar step is the product of all three values, such as 0.02 * 1 * 2 = 0.04, so a zero bar
    /// multiplier stops the bars at any general speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.02f)]
    [InlineData(0f, 1f, 0f)]   // stopped by a revival, whatever the speed
    [InlineData(0f, 0.3f, 0f)]
    [InlineData(1f, 2f, 0.04f)]
    public void Moving_bars_advance_by_the_fixed_step_times_both_multipliers(float barMultiplier, float general, float expected)
    {
        GameTimeManager.MovingBarTimeMultiplier = barMultiplier;
        TimeManager.GeneralTimeMultiplier = general;
        Time.FixedDeltaTime = 0.02f;
        Assert.Equal(expected, GameTimeManager.MovingBarDeltaTime, 6);
        // The general step takes no notice of the bar multiplier, so stopping the bars does not
        // stop what runs on TimeManager.
        Assert.Equal(0.02f * general, TimeManager.FixedDeltaTime, 6);
    }

    [Fact]
    public void The_multipliers_start_at_one_in_every_run()
    {
        GameTimeManager.MovingBarTimeMultiplier = 0f;
        TimeManager.GeneralTimeMultiplier = 3f;
        // Both multipliers are static and would carry over into the next run; the reset brings
        // them back to 1.
        EngineRuntime.Reset();
        Assert.Equal(1f, GameTimeManager.MovingBarTimeMultiplier);
        Assert.Equal(1f, TimeManager.GeneralTimeMultiplier);
    }

    [Fact]
    public void A_settings_file_that_leaves_every_field_out_gives_the_built_in_values()
    {
        var settings = ContentJson.Deserialize<GameSettings>("{}");
        Assert.Equal(4, settings.LevelsPerBonus);
        Assert.Equal(2, settings.ZelkCollectAmount);
        Assert.Equal(2000, settings.CharacterUnlockPrice);
        Assert.Equal(Color.Green, settings.RightSideColor);
    }

    [Fact]
    public void The_shipped_settings_load_and_read_colours_as_hex()
    {
        var settings = Runtime.Content.Load<GameSettings>(GameSettings.ContentPath);
        Assert.Equal(Color.FromHex("#FFD24A"), settings.ReadyColor);
        Assert.Equal(4, settings.LevelsPerBonus);
    }

    /// <summary>
    /// The rows cover a value out of range, a sensor no higher than the 0.8 at which time stops
    /// (which would leave no distance to slow down over), a colour that is not hex, a colour of the
    /// wrong type and a misspelt field. Each error has to name its field.
    /// </summary>
    [Theory]
    [InlineData("{\"levelsPerBonus\": 0}", "$.levelsPerBonus")]
    [InlineData("{\"heightOfDeathSensor\": 0.8}", "$.heightOfDeathSensor")]
    [InlineData("{\"rightSideColor\": \"green\"}", "rightSideColor")]
    [InlineData("{\"rightSideColor\": 5}", "rightSideColor")]
    [InlineData("{\"levelsPerBonuss\": 4}", "levelsPerBonuss")]
    public void Broken_settings_are_refused_with_the_field_named(string json, string field)
    {
        Assert.False(ContentJson.TryDeserialize<GameSettings>(json, out _, out var error));
        Assert.Contains(field, error!.ToString());
    }

    [Fact]
    public void Without_a_manager_the_settings_are_the_built_in_ones()
    {
        // The same instance and not an equal copy, so settings can be read before any manager
        // exists.
        Assert.Same(GameSettings.Defaults, SettingsManager.Settings);
        Assert.Equal(1f, SettingsManager.DefaultTimeScale);
    }
}
