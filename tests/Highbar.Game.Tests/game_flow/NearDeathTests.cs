/*
 * Covers the slow motion near death and the two ways out of it. Falling sets up a fixture with the
 * in-game panel showing and makes the character's height a value the test can change.
 * PlayerTouchedNearDeath then ties Time.TimeScale and the fixed step to that height until
 * OnSecondChanceEnded is called with true for a revival or false for a death. Either way the
 * in-game screen returns.
 */
using Highbar.Engine.Core;
using ZelkGames;

namespace Highbar.Game.Tests.game_flow;

public class NearDeathTests : GameTest
{
    private float height;

    private GameFlowFixture Falling(float startHeight)
    {
        var f = new GameFlowFixture();
        Frame();
        f.HideAllButMain();
        f.Panels[UIHandlerType.InGame].Object.SetActive(true);
        f.Events.Clear();
        height = startHeight;
        // The delegate reads the field each time it is called, so a test moves the character by
        // assigning height between frames.
        f.Manager.CharacterHeight = () => height;
        return f;
    }

    /// <summary>
    /// The progress is t = (3.0 - y) / (3.0 - 0.8), clamped to 0..1, and the speed is (1 - t)^4. At
    /// 1.9 that is 1.1 / 2.2 = 0.5, and 0.5^4 = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 1f)]      // at the sensor: normal speed
    [InlineData(5.0f, 1f)]      // above it: clamped
    [InlineData(1.9f, 0.0625f)] // halfway: (1 - 0.5)^4
    [InlineData(0.8f, 0f)]      // time stands still at 0.8
    [InlineData(0.2f, 0f)]
    public void Slow_motion_eases_out_from_the_sensor_to_a_standstill_at_height_0_8(float y, float expected)
    {
        Falling(y).Manager.PlayerTouchedNearDeath();
        Assert.Equal(expected, Time.TimeScale, 4);
        // The step shrinks with the speed but is held at the minimum, so it stays above zero even
        // when time stands still.
        Assert.Equal(MathF.Max(Clock.MinimumFixedDeltaTime, Clock.DefaultFixedDeltaTime * expected), Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void The_fall_follows_the_height_every_frame_and_the_world_stays_stopped_until_the_second_chance_ends()
    {
        var f = Falling(3f);
        f.Manager.PlayerTouchedNearDeath();
        Assert.Equal(new[] { "near death" }, f.Events);
        Assert.True(f.Manager.IsNearDeathPending);

        height = 2f;
        Frame();
        float partway = Time.TimeScale;
        // At height 2, t is about 0.45 and the speed about 0.09.
        Assert.InRange(partway, 0.01f, 0.99f);
        height = 0.8f;
        Frame();
        Assert.Equal(0f, Time.TimeScale);
        // The screens change over during this second although the time scale is zero, so the swap
        // must not depend on scaled time.
        Host.RunSeconds(1);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Shown(UIHandlerType.SecondChance));
        Assert.False(f.Shown(UIHandlerType.InGame));
    }

    [Fact]
    public void Taking_the_second_chance_switches_back_and_eases_the_step_home_over_half_a_second()
    {
        var f = Falling(0.8f);
        f.Manager.PlayerTouchedNearDeath();
        Host.RunSeconds(0.5);

        f.Manager.OnSecondChanceEnded(true);
        Assert.False(f.Manager.IsNearDeathPending);
        Assert.Equal(new[] { "near death", "revive" }, f.Events);
        Assert.Equal(0f, Time.TimeScale); // left where it was until the screen has switched
        Host.RunSeconds(GameFlowFixture.HideTime + 0.02);
        Assert.Equal(1f, Time.TimeScale);
        // The speed returns to 1 in one go once the screen has switched, while the fixed step only
        // starts its half-second way back.
        Assert.True(Time.FixedDeltaTime < Clock.DefaultFixedDeltaTime);
        Host.RunSeconds(0.25);
        Assert.InRange(Time.FixedDeltaTime, 0.004f, 0.016f);
        Host.RunSeconds(0.3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Clock.DefaultFixedDeltaTime, Time.FixedDeltaTime);
        Assert.True(f.Shown(UIHandlerType.InGame));
        Assert.False(f.Shown(UIHandlerType.SecondChance));
    }

    [Fact]
    public void Declining_still_switches_the_second_chance_screen_back_to_the_in_game_screen()
    {
        var f = Falling(0.8f);
        f.Manager.PlayerTouchedNearDeath();
        Host.RunSeconds(0.5);

        f.Manager.OnSecondChanceEnded(false);
        Host.RunSeconds(1);

        Assert.Equal(new[] { "near death", "death" }, f.Events);
        Assert.True(f.Shown(UIHandlerType.InGame));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_a_character_height_the_slow_motion_leaves_the_speed_alone()
    {
        var f = Falling(0.8f);
        f.Manager.CharacterHeight = null;
        // 0.7 is neither normal speed nor a standstill, so any write by the slow motion would be
        // noticed.
        Time.TimeScale = 0.7f;
        f.Manager.PlayerTouchedNearDeath();
        Frame(3);
        Assert.Equal(0.7f, Time.TimeScale);
    }
}
