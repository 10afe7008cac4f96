/*
 * Tests the retry schedule that the ad objects use after failed loads. A schedule is made with a
 * callback and a name; each start takes the next delay of its table and calls back when that delay
 * is over, and a reset returns to the beginning. Waits longer than zero need the
 * ExponentialBackoff component in the scene, so the constructor adds one, and a host with fixed
 * frames moves game time.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Hosting;
using ZelkGames.Framework;
using ZelkGames.Framework.Ads;

namespace Highbar.Game.Tests.framework.ads;

/// <summary>Quarter-second frames: every delay of the table lands exactly on a frame.</summary>
public class ExponentialBackoffTests : GameTest
{
    /// <summary>
    /// A quarter of a second has an exact binary value, so the summed waits can be compared without
    /// a tolerance.
    /// </summary>
    private readonly HeadlessHost quarterSeconds;

    public ExponentialBackoffTests()
    {
        new SceneObject("ZelkFramework").AddComponent<ExponentialBackoff>();
        quarterSeconds = new HeadlessHost(Runtime, 0.25);
        ZelkLog.SetLogLevel(ZelkLogLevel.DEBUG);
    }

    [Fact]
    public void Consecutive_failures_wait_the_table_in_order_and_the_last_delay_repeats()
    {
        var waits = new List<float>();
        float startedAt = 0;
        // Declared before it is assigned because the callback starts the same schedule again.
        // Creating it calls nothing yet, so the variable is set by the time the callback runs.
        ExpBackoff? backoff = null;
        backoff = ExponentialBackoff.CreateExpBackoff(() =>
        {
            waits.Add(Time.GameTime - startedAt);
            if (waits.Count == 12) return;
            startedAt = Time.GameTime; // the retry failed again
            backoff!.Start();
        }, "TestAd");

        startedAt = Time.GameTime;
        backoff.Start();
        // The twelve waits add up to 320 s, so 400 s is enough for them. The table has eleven
        // delays, and the twelfth wait repeats the 90.
        quarterSeconds.RunSeconds(400);

        Assert.Equal([0f, 1, 2, 4, 8, 10, 10, 15, 30, 60, 90, 90], waits);
        Assert.True(Logged.Contains(Highbar.Engine.Diagnostics.LogLevel.Info, "ZelkFramework/ExponentialBackoff: TestAd will wait: 15 seconds before callback"));
        Assert.True(Logged.Contains(Highbar.Engine.Diagnostics.LogLevel.Info, "ZelkFramework/ExponentialBackoff: TestAd calling callback..."));
    }

    [Fact]
    public void A_start_during_a_pending_wait_schedules_nothing_more()
    {
        int calls = 0;
        var backoff = ExponentialBackoff.CreateExpBackoff(() => calls++, "TestAd");
        backoff.Start(); // the first retry is at once
        Assert.Equal(1, calls);

        backoff.Start();
        backoff.Start();
        Assert.True(backoff.IsWaiting);
        quarterSeconds.RunSeconds(10);

        Assert.Equal(2, calls);
        Assert.False(backoff.IsWaiting);
        Assert.Equal(2, backoff.CurrentDelayIndex); // the second start of the pending pair did not move it
    }

    [Fact]
    public void A_success_starts_the_table_over_and_stops_a_pending_wait()
    {
        int calls = 0;
        var backoff = ExponentialBackoff.CreateExpBackoff(() => calls++, "TestAd");
        backoff.Start();
        backoff.Start();
        backoff.Start(); // pending, ignored

        // The second start left a wait of 1 s pending. Five seconds without another call show that
        // it was cancelled, not just rewound.
        backoff.Reset();
        quarterSeconds.RunSeconds(5);
        Assert.Equal(1, calls);

        backoff.Start();
        Assert.Equal(2, calls);
        Assert.Equal(1, backoff.CurrentDelayIndex);
    }

    [Fact]
    public void Every_schedule_has_its_own_copy_of_the_table()
    {
        var a = ExponentialBackoff.CreateExpBackoff(() => { }, "A");
        var b = ExponentialBackoff.CreateExpBackoff(() => { }, "B");

        // Index 3 holds the 4 s delay, which must still be 4 in the other schedule.
        a.Delays[3] = 99;

        Assert.Equal([0f, 1, 2, 4, 8, 10, 10, 15, 30, 60, 90], b.Delays);
    }

    [Fact]
    public void Without_the_framework_component_a_retry_is_dropped_with_an_error()
    {
        EngineObject.DestroyImmediate(Component.FindFirst<ExponentialBackoff>()!);
        int calls = 0;
        var backoff = ExponentialBackoff.CreateExpBackoff(() => calls++, "Lonely");
        // The first delay is zero and the callback runs inside the start, so this call works
        // without the component. The next one has to wait 1 s and is the one dropped.
        backoff.Start();

        backoff.Start();
        quarterSeconds.RunSeconds(5);

        Assert.Equal(1, calls);
        Assert.True(Logged.Contains(Highbar.Engine.Diagnostics.LogLevel.Error, "Lonely: there is no ExponentialBackoff"));
    }
}
