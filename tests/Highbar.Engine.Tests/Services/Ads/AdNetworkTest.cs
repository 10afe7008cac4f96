/*
 * Sets up the simulated ad network for the ad tests and records what it reports. The constructor
 * fixes the window size, adds the scripted touch source and subscribes to the network's events, so
 * even a test that skips Start hears them. Start then configures and initialises the network,
 * loads plugins and empties the list, leaving only what the test itself causes. After that a test
 * makes requests, moves time on with Seconds or Frame, and compares Heard with the expected lines
 * in order.
 */
using Highbar.Engine.Input;
using Highbar.Engine.Services.Ads;

namespace Highbar.Engine.Tests.Services.Ads;

/// <summary>
/// A 540×960 window with scripted touches and a network that answers in half a second,
/// every notification it sends written down in one list as "kind unit [detail]".
/// </summary>
public abstract class AdNetworkTest : EngineTest
{
    /// <summary>
    /// At 540 pixels for a phone 360 points wide, one point is 1.5 pixels, which is where the
    /// banner height of 75 comes from.
    /// </summary>
    protected const int Width = 540;
    protected const int Height = 960;
    protected const string Banner = "banner-unit";
    protected const string Interstitial = "interstitial-unit";
    protected const string Rewarded = "rewarded-unit";

    protected AdNetworkTest()
    {
        // The input system and the scripted source are given the same size, so touch positions and
        // layout agree from the start.
        InputSystem.Current.SetScreenSize(Width, Height);
        Script.SetScreenSize(Width, Height);
        PlayerInput.AddSource(Script);
        Network = SimulatedAdNetwork.Current;
        Record(Network, Heard);
    }

    protected ScriptedInputSource Script { get; } = new();
    protected SimulatedAdNetwork Network { get; }
    protected List<string> Heard { get; } = new();

    /// <summary>
    /// A failure rate of 0 makes loads succeed and 1 makes them fail, so neither outcome hangs on
    /// chance; the fixed seed keeps values between repeatable.
    /// </summary>
    protected static AdNetworkSettings Quick(float failureRate = 0, bool closeWhenFinished = true) => new()
    {
        InitializationDelaySeconds = 0.2f,
        LoadDelaySeconds = 0.5f,
        LoadFailureRate = failureRate,
        InterstitialSeconds = 3,
        RewardedSeconds = 4,
        CloseWhenFinished = closeWhenFinished,
        Seed = 7,
    };

    /// <summary>Configured, started and initialised, with plugins for the three test units.</summary>
    protected void Start(AdNetworkSettings? settings = null, params string[] networks)
    {
        // Settings go in before Initialize, because they hold the initialisation delay that the
        // wait below depends on.
        Network.Configure(settings ?? Quick());
        var mediated = new List<MediatedNetwork>();
        foreach (var n in networks) mediated.Add(new MediatedNetwork { Name = n, HasConfiguration = true });
        Network.Initialize(new AdNetworkConfiguration { InitAdUnit = Banner, MediatedNetworks = mediated });
        Network.LoadPlugins(AdFormat.RewardedVideo, [Rewarded]);
        Network.LoadPlugins(AdFormat.Interstitial, [Interstitial]);
        Network.LoadPlugins(AdFormat.Banner, [Banner]);
        // Initialisation takes 0.2 seconds here, so the wait is bounded and a network that doesn't
        // come up fails the test instead of hanging it.
        Assert.True(Host.RunUntil(() => Network.IsInitialized, 60));
        Frame();
        // Drops what was heard during start-up, such as the initialized line, so tests can compare
        // the whole list.
        Heard.Clear();
    }

    protected void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>A finger taps a point: down in the next frame, up in the one after.</summary>
    protected void Tap(System.Numerics.Vector2 pixel)
    {
        Script.Tap(0, pixel);
        // Two frames are needed, one to see the finger down and one to see it up; after a single
        // frame the tap would be unfinished.
        Frame(2);
    }

    /// <summary>
    /// The tests compare these strings exactly, so a change of wording or argument order here
    /// breaks them. A banner load carries its height, a failure its error, and a reward its label
    /// and amount.
    /// </summary>
    private static void Record(SimulatedAdNetwork n, List<string> heard)
    {
        n.Initialized += u => heard.Add($"initialized {u}");
        n.BannerLoaded += (u, h) => heard.Add($"banner loaded {u} {h}");
        n.BannerFailed += (u, e) => heard.Add($"banner failed {u} {e}");
        n.BannerClicked += u => heard.Add($"banner clicked {u}");
        n.InterstitialLoaded += u => heard.Add($"interstitial loaded {u}");
        n.InterstitialFailed += (u, e) => heard.Add($"interstitial failed {u} {e}");
        n.InterstitialShown += u => heard.Add($"interstitial shown {u}");
        n.InterstitialClicked += u => heard.Add($"interstitial clicked {u}");
        n.InterstitialDismissed += u => heard.Add($"interstitial dismissed {u}");
        n.InterstitialExpired += u => heard.Add($"interstitial expired {u}");
        n.RewardedVideoLoaded += u => heard.Add($"rewarded loaded {u}");
        n.RewardedVideoFailed += (u, e) => heard.Add($"rewarded failed {u} {e}");
        n.RewardedVideoFailedToPlay += (u, e) => heard.Add($"rewarded failed to play {u} {e}");
        n.RewardedVideoShown += u => heard.Add($"rewarded shown {u}");
        n.RewardedVideoClicked += u => heard.Add($"rewarded clicked {u}");
        n.RewardedVideoClosed += u => heard.Add($"rewarded closed {u}");
        n.RewardedVideoReceivedReward += (u, label, amount) => heard.Add($"rewarded reward {u} {label} {amount}");
        n.RewardedVideoExpired += u => heard.Add($"rewarded expired {u}");
    }
}
