/*
 * Runs a small state machine per ad unit and turns its changes into queued notifications. Public
 * calls alter slots or queue an answer; OnFrameStart then finishes the start-up delay, ticks the
 * slots, updates the full-window ad and the banners, and delivers the queue last. A unit must be
 * made known with LoadPlugins and the start-up delay must have passed before a request is
 * accepted. Requested interstitials and rewarded videos go from idle through loading and ready to
 * showing, and back to idle on closing, expiry or failure. At most one of them shows at a time,
 * held in ShowingAd, and OnBeforeRender has it painted.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Input;
using Highbar.Engine.Randomness;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Services.Ads;

/// <summary>
/// The desktop's ad mediation network: ad units by identifier in three formats, requests that
/// fill or fail after a set time, and the notifications a mediation SDK sends. Every
/// notification is delivered on the main thread at a frame start, never inside the call that
/// caused it. A shown interstitial or rewarded video covers the whole window, above the game
/// and its interface, and suspends the runtime until it closes: the game beneath neither
/// advances nor receives a touch. A banner is a strip along the bottom of the window.
/// Times are real time, as a network's would be.
/// </summary>
public sealed class SimulatedAdNetwork : EngineSystem
{
    public const string NoFillError = "No fill";
    /// <summary>
    /// Refused and TryShow treat an empty error as success, so the texts they hand out must not be
    /// empty.
    /// </summary>
    public const string NotInitializedError = "The ad network is not initialised";
    public const string NoPluginsError = "No plugins are loaded for this ad unit";
    public const string NotReadyError = "No ad is ready for this ad unit";
    public const string BusyError = "Another full-window ad is showing";

    private static EngineRuntime? cachedRuntime;
    private static SimulatedAdNetwork? cachedSystem;

    /// <summary>
    /// One slot per pair of format and identifier, added by SlotFor on the first accepted request.
    /// </summary>
    private readonly List<AdUnitSlot> slots = new();
    /// <summary>
    /// Indexed by the numeric value of AdFormat, so a format added to the enum needs a set here as
    /// well.
    /// </summary>
    private readonly HashSet<string>[] plugins = { new(), new(), new() };
    /// <summary>
    /// Two lists that Deliver swaps, so handlers can queue into one while the other is being
    /// walked, and neither is allocated anew each frame.
    /// </summary>
    private List<AdNotification> pending = new(16);
    private List<AdNotification> delivering = new(16);
    /// <summary>
    /// Starts from a fixed seed; Configure replaces it. Both the failure draw and the choice of
    /// network take from this one sequence, so an extra draw in either changes the results that
    /// follow for a given seed.
    /// </summary>
    private readonly RandomGenerator random = new(1);
    private readonly FullWindowAdPainter painter = new();
    /// <summary>
    /// The real time at which start-up completes; negative means no start is pending.
    /// </summary>
    private double initializeAt = -1;
    private bool shutDown;

    /// <summary>Right before the 2D layer is drawn, after the interface has recorded itself, so the ads cover it.</summary>
    public override int Order => RenderSystem.RenderOrder - 50;

    /// <summary>
    /// A showing ad suspends the runtime, and this system must go on running then to advance that
    /// ad and take the input that closes it.
    /// </summary>
    protected internal override bool RunsWhileSuspended => true;

    /// <summary>The current runtime's network, made on first use.</summary>
    public static SimulatedAdNetwork Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            // The cached network is used only for the same runtime and before its shutdown;
            // otherwise the runtime is asked again, so a new runtime does not get the old one's
            // network.
            if (ReferenceEquals(rt, cachedRuntime) && cachedSystem is { shutDown: false }) return cachedSystem;
            var system = rt.GetSystem<SimulatedAdNetwork>();
            if (system is null)
            {
                // Made now, not mid-frame, so a system added during the walk does not shift it.
                _ = RenderSystem.Get();
                _ = InputSystem.Current;
                system = rt.AddSystem(new SimulatedAdNetwork());
            }
            cachedRuntime = rt;
            cachedSystem = system;
            return system;
        }
    }

    /// <summary>
    /// Read at the moment of use. Deadlines already computed, such as a load in progress, keep the
    /// values they were made with.
    /// </summary>
    public AdNetworkSettings Settings { get; private set; } = new();

    /// <summary>What the game started the network with; null until <see cref="Initialize"/>.</summary>
    public AdNetworkConfiguration? Configuration { get; private set; }

    /// <summary>
    /// Set in OnFrameStart and not cleared again, so requests are still accepted while the delay of
    /// a second Initialize runs.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The player consents to personalised ads.</summary>
    public bool ConsentGranted { get; private set; }

    /// <summary>The interstitial or rewarded video on screen, or null.</summary>
    public FullWindowAd? ShowingAd { get; private set; }

    public bool IsShowingFullWindowAd => ShowingAd is not null;

    // ---- notifications ---------------------------------------------------------------------

    public event Action<string>? Initialized;

    /// <summary>Ad unit and the banner's height in window pixels.</summary>
    public event Action<string, float>? BannerLoaded;
    /// <summary>Ad unit and the error.</summary>
    public event Action<string, string>? BannerFailed;
    public event Action<string>? BannerClicked;

    /// <summary>
    /// Also sent when a request finds an ad already loaded, so it can arrive more than once for the
    /// same ad.
    /// </summary>
    public event Action<string>? InterstitialLoaded;
    /// <summary>
    /// The error tells a refusal (not initialised, unit unknown) from a load that ran and found no
    /// fill.
    /// </summary>
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? InterstitialExpired;

    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoFailed;
    public event Action<string, string>? RewardedVideoFailedToPlay;
    public event Action<string>? RewardedVideoShown;
    public event Action<string>? RewardedVideoClicked;
    /// <summary>
    /// Sent for a video closed early as well as a finished one; for a finished one the reward
    /// notification comes first.
    /// </summary>
    public event Action<string>? RewardedVideoClosed;
    /// <summary>Ad unit, reward label and amount: the video ran to its end.</summary>
    public event Action<string, string, float>? RewardedVideoReceivedReward;
    public event Action<string>? RewardedVideoExpired;

    // ---- set-up ----------------------------------------------------------------------------

    public void Configure(AdNetworkSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        // A non-zero seed makes the failures and network names repeatable for the same sequence of
        // calls; zero seeds from the clock.
        if (settings.Seed != 0) random.ReSeed(settings.Seed);
        else random.ReSeedFromClock();
    }

    /// <summary>Starts the network; the initialised notification follows after the set delay.</summary>
    public void Initialize(AdNetworkConfiguration configuration)
    {
        Configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        // The delay is taken from Settings here, so Configure has to come first for its delay to
        // count. Even with a delay of zero, the start completes at a frame start and not inside
        // this call.
        initializeAt = Now + Settings.InitializationDelaySeconds;
        Log.Debug($"ad network: starting with {configuration.MediatedNetworks.Count} mediated networks");
    }

    /// <summary>Makes ad units of a format known to the network; requests for unknown units fail.</summary>
    public void LoadPlugins(AdFormat format, IReadOnlyList<string> adUnits)
    {
        ArgumentNullException.ThrowIfNull(adUnits);
        // Null and empty identifiers are skipped and repeats have no effect. Calls add up: units
        // from earlier calls stay known.
        for (int i = 0; i < adUnits.Count; i++)
            if (!string.IsNullOrEmpty(adUnits[i])) plugins[(int)format].Add(adUnits[i]);
    }

    public void GrantConsent() => ConsentGranted = true;

    public void RevokeConsent() => ConsentGranted = false;

    // ---- banners ---------------------------------------------------------------------------

    /// <summary>Creates (or re-creates) the banner of an ad unit and requests its creative; it shows once asked to and loaded.</summary>
    public void CreateBanner(string adUnit, BannerPosition position)
    {
        // A refusal leaves an existing slot untouched and is reported through the queue like a
        // failed load.
        if (Refused(AdFormat.Banner, adUnit, out var error))
        {
            Queue(AdNotificationKind.BannerFailed, adUnit, error);
            return;
        }
        var slot = SlotFor(AdFormat.Banner, adUnit, create: true)!;
        // A strip gets its position when constructed, so a changed position means dropping it;
        // UpdateBanners builds the new one when the banner is next on screen.
        if (slot.Strip is not null && slot.Position != position)
        {
            slot.Strip.Destroy();
            slot.Strip = null;
        }
        slot.Position = position;
        // Loads again whatever the state, restarting the delay if a load was running. The slot's
        // visible and loaded flags are kept, so a banner already on screen stays there meanwhile.
        StartLoad(slot);
    }

    public void ShowBanner(string adUnit)
    {
        // Just records the wish; the strip appears at a frame start once a creative is loaded. A
        // unit with no slot is ignored, so calling this before CreateBanner has no effect.
        if (SlotFor(AdFormat.Banner, adUnit, create: false) is { } slot) slot.BannerVisible = true;
    }

    public void HideBanner(string adUnit)
    {
        // The slot and its creative are kept, so showing it again needs no new request.
        if (SlotFor(AdFormat.Banner, adUnit, create: false) is { } slot) slot.BannerVisible = false;
    }

    public void DestroyBanner(string adUnit)
    {
        // Removing the slot also drops a load in progress, as Tick no longer sees it.
        // Notifications already queued for the unit are still delivered.
        if (SlotFor(AdFormat.Banner, adUnit, create: false) is not { } slot) return;
        slot.Strip?.Destroy();
        slots.Remove(slot);
    }

    /// <summary>The banner of the ad unit is on screen: created, asked to show and loaded.</summary>
    public bool IsBannerOnScreen(string adUnit) =>
        SlotFor(AdFormat.Banner, adUnit, create: false) is { BannerVisible: true, BannerLoaded: true };

    /// <summary>The banner's height for the window as it is now, in pixels.</summary>
    public float BannerHeightPixels => MathF.Round(Settings.BannerHeightPoints * Screen.Width / Settings.PointsAcrossScreen);

    // ---- interstitials and rewarded videos -----------------------------------------------------

    public void RequestInterstitial(string adUnit) => Request(AdFormat.Interstitial, adUnit);

    public bool IsInterstitialReady(string adUnit) => IsReady(AdFormat.Interstitial, adUnit);

    /// <summary>Shows the ready interstitial; with none ready (or another ad up) nothing happens and nothing is sent.</summary>
    public void ShowInterstitial(string adUnit)
    {
        if (!TryShow(AdFormat.Interstitial, adUnit, out var why))
            Log.Debug($"ad network: interstitial '{adUnit}' not shown: {why}");
    }

    public void RequestRewardedVideo(string adUnit) => Request(AdFormat.RewardedVideo, adUnit);

    public bool HasRewardedVideo(string adUnit) => IsReady(AdFormat.RewardedVideo, adUnit);

    /// <summary>Shows the ready rewarded video; with none ready the failed-to-play notification follows.</summary>
    public void ShowRewardedVideo(string adUnit)
    {
        // The reason goes out as the notification's text: either another ad is up or none is
        // ready.
        if (!TryShow(AdFormat.RewardedVideo, adUnit, out var why))
            Queue(AdNotificationKind.RewardedVideoFailedToPlay, adUnit, why);
    }

    /// <summary>What a tap on the close control does: the ad goes and the game goes on.</summary>
    public bool CloseFullWindowAd()
    {
        var ad = ShowingAd;
        if (ad is null) return false;
        // Cleared before anything else changes, so a second call finds no ad and returns false
        // without queueing another notification.
        ShowingAd = null;
        // Back to idle, because a shown ad is used up: the unit needs a new request before it can
        // show again.
        if (SlotFor(ad.Format, ad.AdUnit, create: false) is { } slot) slot.State = AdUnitState.Idle;
        EngineRuntime.Current.SetSuspended(false);
        if (ad.Format == AdFormat.Interstitial)
        {
            Queue(AdNotificationKind.InterstitialDismissed, ad.AdUnit);
            return true;
        }
        // The reward depends on the ad having finished by its last Advance, and is queued ahead of
        // the close, so a game hears of the reward before it reacts to the closing.
        if (ad.IsFinished) Queue(AdNotificationKind.RewardedVideoReceivedReward, ad.AdUnit, Settings.RewardLabel, Settings.RewardAmount);
        Queue(AdNotificationKind.RewardedVideoClosed, ad.AdUnit);
        return true;
    }

    /// <summary>What a tap on the creative does.</summary>
    public bool ClickFullWindowAd()
    {
        var ad = ShowingAd;
        if (ad is null) return false;
        // The ad stays up and the runtime stays suspended; a further click queues a further
        // notification.
        Queue(ad.Format == AdFormat.Interstitial ? AdNotificationKind.InterstitialClicked : AdNotificationKind.RewardedVideoClicked, ad.AdUnit);
        return true;
    }

    // ---- the frame -------------------------------------------------------------------------

    protected internal override void OnFrameStart()
    {
        // One clock reading serves the start-up check, the slots and the ad, so they agree on the
        // time within a frame.
        double now = Now;
        if (initializeAt >= 0 && now >= initializeAt)
        {
            // Cleared so that one Initialize call yields one notification.
            initializeAt = -1;
            IsInitialized = true;
            Queue(AdNotificationKind.Initialized, Configuration?.InitAdUnit ?? "");
        }
        // Tick changes slots but does not add or remove any, and handlers, which may do so, run
        // later in Deliver.
        for (int i = 0; i < slots.Count; i++) Tick(slots[i], now);
        UpdateFullWindowAd((float)now);
        UpdateBanners();
        // Last, so that what the steps above queued goes out in this same frame, behind what the
        // game's calls queued earlier.
        Deliver();
    }

    protected internal override void OnBeforeRender()
    {
        var ad = ShowingAd;
        if (ad is null) return;
        var render = RenderSystem.Get();
        // With a renderer that draws no frames the painting is skipped, while the ad still
        // advances and closes through OnFrameStart.
        if (!render.Renderer.DrawsFrames) return;
        // The painter reads the ad's rectangles, so they are brought to the current window size
        // first.
        ad.Layout(Screen.Width, Screen.Height);
        painter.Paint(ad, render.Overlay, render.Renderer);
    }

    protected internal override void OnShutdown()
    {
        // The flag keeps Current from handing this instance out again. Undelivered notifications
        // are dropped, and the static cache is cleared only if it points here, so another
        // runtime's network stays cached.
        shutDown = true;
        slots.Clear();
        pending.Clear();
        delivering.Clear();
        ShowingAd = null;
        if (ReferenceEquals(cachedSystem, this))
        {
            cachedSystem = null;
            cachedRuntime = null;
        }
    }

    /// <summary>
    /// Makes at most one move per slot and frame, so a load with no delay still waits for a frame
    /// start. Idle and showing slots match no case, which means that an ad on screen cannot expire.
    /// </summary>
    private void Tick(AdUnitSlot slot, double now)
    {
        switch (slot.State)
        {
            case AdUnitState.Loading when now >= slot.DueAt:
                FinishLoad(slot, now);
                break;
            // An ad ready at 10 seconds with an expiry of 3600 goes idle at 3610; the game must
            // then request another.
            case AdUnitState.Ready when slot.Format != AdFormat.Banner && now >= slot.ExpiresAt:
                slot.State = AdUnitState.Idle;
                Queue(slot.Format == AdFormat.Interstitial ? AdNotificationKind.InterstitialExpired : AdNotificationKind.RewardedVideoExpired, slot.Id);
                break;
            // Banners do not expire. A refresh that falls due while the banner is hidden, or while
            // a full-window ad covers it, waits until neither holds; a refresh time of zero or
            // less turns refreshing off.
            case AdUnitState.Ready when slot.Format == AdFormat.Banner:
                // A banner on screen swaps its creative now and then, as a network's does.
                if (slot.BannerVisible && Settings.BannerRefreshSeconds > 0 && ShowingAd is null && now >= slot.NextRefreshAt) StartLoad(slot);
                break;
        }
    }

    private void FinishLoad(AdUnitSlot slot, double now)
    {
        // The outcome was drawn in StartLoad; here it is merely announced once the delay is over.
        if (slot.WillFail)
        {
            slot.State = AdUnitState.Idle;
            // Takes the strip off the screen, even if an earlier creative was showing. An idle
            // slot is not refreshed, so the banner returns only after another CreateBanner.
            if (slot.Format == AdFormat.Banner) slot.BannerLoaded = false;
            Queue(slot.Format switch
            {
                AdFormat.Banner => AdNotificationKind.BannerFailed,
                AdFormat.Interstitial => AdNotificationKind.InterstitialFailed,
                _ => AdNotificationKind.RewardedVideoFailed,
            }, slot.Id, NoFillError);
            return;
        }
        slot.State = AdUnitState.Ready;
        slot.ExpiresAt = now + Settings.ExpirySeconds;
        if (slot.Format == AdFormat.Banner)
        {
            slot.BannerLoaded = true;
            // Kept apart from FilledBy, which StartLoad overwrites at once, so the strip goes on
            // naming the network of the creative it shows until the new one has arrived.
            slot.BannerFilledBy = slot.FilledBy;
            // Counted from the end of the load, so the full cycle is the refresh time plus the
            // load delay. Each refresh that fills sends BannerLoaded again.
            slot.NextRefreshAt = now + Settings.BannerRefreshSeconds;
            Queue(AdNotificationKind.BannerLoaded, slot.Id, value: BannerHeightPixels);
            return;
        }
        Queue(slot.Format == AdFormat.Interstitial ? AdNotificationKind.InterstitialLoaded : AdNotificationKind.RewardedVideoLoaded, slot.Id);
    }

    private void UpdateFullWindowAd(float now)
    {
        var ad = ShowingAd;
        if (ad is null) return;
        ad.Layout(Screen.Width, Screen.Height);
        // Time moves on before input is read, so a close in the very frame in which the video ends
        // still earns the reward.
        ad.Advance(now);
        var input = InputSystem.Current;
        switch (ad.ReadInput(input.Touches, input.GetKeyDown(Key.Escape)))
        {
            case FullWindowAdInput.Close:
                CloseFullWindowAd();
                // The ad is gone, so the check for closing by itself below must not run for it.
                return;
            case FullWindowAdInput.Click:
                ClickFullWindowAd();
                break;
        }
        // Also reached after a click, whose notification is then queued ahead of those of the
        // closing.
        if (ad.IsFinished && Settings.CloseWhenFinished) CloseFullWindowAd();
    }

    private void UpdateBanners()
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Format != AdFormat.Banner) continue;
            bool onScreen = slot.BannerVisible && slot.BannerLoaded;
            if (!onScreen)
            {
                // Hidden and not destroyed, so it can be shown again without being rebuilt.
                slot.Strip?.Show(false);
                continue;
            }
            // Built when first needed on screen, which spares banners that are never shown a
            // strip.
            if (slot.Strip is null)
            {
                string id = slot.Id;
                // The click goes through the queue like the rest, so game code does not run inside
                // the strip's callback.
                slot.Strip = new BannerStrip(id, slot.Position, () => Queue(AdNotificationKind.BannerClicked, id));
                if (Configuration is { } configuration) BannerStrip.PrepareLabels(configuration.MediatedNetworks);
            }
            slot.Strip.Show(true);
            // Set each frame because the height follows the window's width: 50 points with 320
            // across the screen is 100 pixels in a window 640 wide and 200 in one 1280 wide.
            slot.Strip.SetHeight(BannerHeightPixels);
            slot.Strip.SetFilledBy(slot.BannerFilledBy);
        }
    }

    private void Deliver()
    {
        if (pending.Count == 0) return;
        // Only what was waiting when delivery began: a handler that causes more hears of it next frame.
        (pending, delivering) = (delivering, pending);
        for (int i = 0; i < delivering.Count; i++)
        {
            // Caught per notification, so one failing handler does not hold back the rest of the
            // queue. Handlers subscribed after it to the same event do miss that one notification.
            try { Raise(delivering[i]); }
            catch (Exception e) { Log.Error($"ad network: a {delivering[i].Kind} handler threw: {e}"); }
        }
        delivering.Clear();
    }

    /// <summary>
    /// Text carries an error or the reward label, and Value a banner height or the reward amount,
    /// depending on the kind. A notification whose event has no subscriber is dropped.
    /// </summary>
    private void Raise(in AdNotification n)
    {
        switch (n.Kind)
        {
            case AdNotificationKind.Initialized: Initialized?.Invoke(n.AdUnit); break;
            case AdNotificationKind.BannerLoaded: BannerLoaded?.Invoke(n.AdUnit, n.Value); break;
            case AdNotificationKind.BannerFailed: BannerFailed?.Invoke(n.AdUnit, n.Text); break;
            case AdNotificationKind.BannerClicked: BannerClicked?.Invoke(n.AdUnit); break;
            case AdNotificationKind.InterstitialLoaded: InterstitialLoaded?.Invoke(n.AdUnit); break;
            case AdNotificationKind.InterstitialFailed: InterstitialFailed?.Invoke(n.AdUnit, n.Text); break;
            case AdNotificationKind.InterstitialShown: InterstitialShown?.Invoke(n.AdUnit); break;
            case AdNotificationKind.InterstitialClicked: InterstitialClicked?.Invoke(n.AdUnit); break;
            case AdNotificationKind.InterstitialDismissed: InterstitialDismissed?.Invoke(n.AdUnit); break;
            case AdNotificationKind.InterstitialExpired: InterstitialExpired?.Invoke(n.AdUnit); break;
            case AdNotificationKind.RewardedVideoLoaded: RewardedVideoLoaded?.Invoke(n.AdUnit); break;
            case AdNotificationKind.RewardedVideoFailed: RewardedVideoFailed?.Invoke(n.AdUnit, n.Text); break;
            case AdNotificationKind.RewardedVideoFailedToPlay: RewardedVideoFailedToPlay?.Invoke(n.AdUnit, n.Text); break;
            case AdNotificationKind.RewardedVideoShown: RewardedVideoShown?.Invoke(n.AdUnit); break;
            case AdNotificationKind.RewardedVideoClicked: RewardedVideoClicked?.Invoke(n.AdUnit); break;
            case AdNotificationKind.RewardedVideoClosed: RewardedVideoClosed?.Invoke(n.AdUnit); break;
            case AdNotificationKind.RewardedVideoReceivedReward: RewardedVideoReceivedReward?.Invoke(n.AdUnit, n.Text, n.Value); break;
            case AdNotificationKind.RewardedVideoExpired: RewardedVideoExpired?.Invoke(n.AdUnit); break;
        }
    }

    // ---- requests ----------------------------------------------------------------------------

    private void Request(AdFormat format, string adUnit)
    {
        // Serves interstitials and rewarded videos; banners load through CreateBanner.
        var failed = format == AdFormat.Interstitial ? AdNotificationKind.InterstitialFailed : AdNotificationKind.RewardedVideoFailed;
        if (Refused(format, adUnit, out var error))
        {
            Queue(failed, adUnit, error);
            return;
        }
        var slot = SlotFor(format, adUnit, create: true)!;
        switch (slot.State)
        {
            case AdUnitState.Loading:
            case AdUnitState.Showing:
                return; // the answer to the request in flight (or the next request) will do
            // Answers with the ad already held. Its expiry time is not extended, so it may expire
            // soon after this answer.
            case AdUnitState.Ready:
                Queue(format == AdFormat.Interstitial ? AdNotificationKind.InterstitialLoaded : AdNotificationKind.RewardedVideoLoaded, adUnit);
                return;
            default:
                StartLoad(slot);
                return;
        }
    }

    private void StartLoad(AdUnitSlot slot)
    {
        slot.State = AdUnitState.Loading;
        slot.DueAt = Now + Settings.LoadDelaySeconds;
        float rate = Settings.LoadFailureRate;
        // At a rate of 0.25 a draw of 0.1 fails and one of 0.6 fills. Rates of 1 or more fail, and
        // of 0 or less fill, without taking a draw.
        slot.WillFail = rate >= 1 || (rate > 0 && random.Value < rate);
        slot.FilledBy = PickNetwork();
    }

    private string PickNetwork()
    {
        var networks = Configuration?.MediatedNetworks;
        // An empty name is allowed: the painter then writes "Simulated ad" without naming a
        // network.
        if (networks is null || networks.Count == 0) return "";
        var named = networks[random.Range(0, networks.Count)];
        return named.Name;
    }

    private bool Refused(AdFormat format, string adUnit, out string error)
    {
        // Start-up is checked first, so before it completes an unknown unit is also reported as
        // not initialised.
        if (!IsInitialized) error = NotInitializedError;
        else if (string.IsNullOrEmpty(adUnit) || !plugins[(int)format].Contains(adUnit)) error = NoPluginsError;
        else error = "";
        return error.Length > 0;
    }

    private bool IsReady(AdFormat format, string adUnit) =>
        SlotFor(format, adUnit, create: false) is { State: AdUnitState.Ready };

    private bool TryShow(AdFormat format, string adUnit, out string why)
    {
        var slot = SlotFor(format, adUnit, create: false);
        // A showing ad takes precedence: the answer is busy even if the unit has nothing ready.
        if (ShowingAd is not null) why = BusyError;
        else if (slot is not { State: AdUnitState.Ready }) why = NotReadyError;
        else why = "";
        if (why.Length > 0) return false;

        // The slot cannot be null here, since a missing slot was given the not-ready reason above.
        slot!.State = AdUnitState.Showing;
        float seconds = format == AdFormat.Interstitial ? Settings.InterstitialSeconds : Settings.RewardedSeconds;
        // Consent is passed as it stands now, so granting or revoking it later applies to the next
        // ad shown.
        var ad = new FullWindowAd(format, adUnit, slot.FilledBy, seconds, (float)Now, ConsentGranted);
        // Laid out and advanced at once, so that code reading ShowingAd before the next frame
        // start finds it prepared.
        ad.Layout(Screen.Width, Screen.Height);
        ad.Advance((float)Now);
        ShowingAd = ad;
        EngineRuntime.Current.SetSuspended(true);
        Queue(format == AdFormat.Interstitial ? AdNotificationKind.InterstitialShown : AdNotificationKind.RewardedVideoShown, adUnit);
        return true;
    }

    /// <summary>
    /// The same identifier in two formats gives two slots, and matching is case-sensitive. With
    /// create set the result is not null, but the identifier is not checked here, so callers go
    /// through Refused first.
    /// </summary>
    private AdUnitSlot? SlotFor(AdFormat format, string adUnit, bool create)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.Format == format && string.Equals(s.Id, adUnit, StringComparison.Ordinal)) return s;
        }
        if (!create) return null;
        var slot = new AdUnitSlot(format, adUnit);
        slots.Add(slot);
        return slot;
    }

    /// <summary>
    /// Adds to the end, and Deliver walks from the front, so handlers hear of events in the order
    /// they were queued.
    /// </summary>
    private void Queue(AdNotificationKind kind, string adUnit, string text = "", float value = 0) =>
        pending.Add(new AdNotification(kind, adUnit, text, value));

    private static double Now => EngineRuntime.Current.Clock.RealTime;
}
