/*
 * Checks when the consent question is asked, what answering it stores and how its popup reacts to
 * touch. The service tests call ZelkGDPRService.Init and look at the open popup, at the settled
 * counter raised by the callback, at Prefs and at the log. The popup tests get there through
 * ShownPopup, which runs the same service, and then tap by window pixel. Settings and
 * machineRegion have to be set before Init, and Service() has to run before OpenPopup, because it
 * builds the manager that OpenPopup reads. The last theory needs neither service nor popup: it
 * puts a link on a bare canvas.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using Highbar.Engine.UI;
using Highbar.Game.Tests.framework.popups;
using ZelkGames.Framework;
using ZelkGames.Framework.GDPR;

namespace Highbar.Game.Tests.framework.gdpr;

public class ConsentTests : PopupTest
{
    /// <summary>
    /// The service gets a lambda over this field, not the record itself, so a test can swap in a
    /// changed copy with a "with" expression.
    /// </summary>
    private ZelkFrameworkSettings settings = new() { IsEnabled = true };
    /// <summary>
    /// This default is a region that is not asked, so a test that wants the question must change
    /// the region, override it or turn testing on.
    /// </summary>
    private string machineRegion = "NO";
    /// <summary>
    /// Counts runs of the Init callback: 0 while the question is open, 1 once the start may go on,
    /// 2 after a second service has settled as well.
    /// </summary>
    private int settled;
    private PopupManager manager = null!;

    /// <summary>
    /// Builds the popup manager before the service, so that Init finds one to show the question
    /// with. A test of the case without a manager must construct the service itself.
    /// </summary>
    private ZelkGDPRService Service()
    {
        manager = PopupManagerBuilder.Build(new PopupSettings { BlurBackdrop = false });
        ZelkLog.SetLogLevel(ZelkLogLevel.DEBUG);
        return new ZelkGDPRService(() => settings, () => machineRegion);
    }

    /// <summary>
    /// Looks only at the popup opened first. The cast makes null mean either that nothing is open
    /// or that the first popup is of another class.
    /// </summary>
    private PopupGDPR? OpenPopup() => manager.activePopups.Count > 0 ? manager.activePopups[0] as PopupGDPR : null;

    private bool LoggedConsent(string line) => Logged.Contains(LogLevel.Info, "ZelkFramework/ZelkGDPRService: " + line);

    [Theory]
    [InlineData("DE", true)]
    [InlineData("GB", true)]
    [InlineData("UK", true)]
    [InlineData("CH", true)]
    [InlineData("NO", false)]
    [InlineData("US", false)]
    [InlineData("de", false)] // the list is matched exactly
    [InlineData("", false)]
    public void Players_in_listed_regions_are_asked(string region, bool asked)
    {
        // Set before Init, which is when the region decides the outcome: "DE" leaves the popup
        // open with settled at 0, "NO" opens nothing and settles at once.
        machineRegion = region;
        var service = Service();
        service.Init(() => settled++);
        Frame();
        Assert.Equal(region, service.userCountry);
        Assert.Equal(asked, OpenPopup() is not null);
        Assert.Equal(asked ? 0 : 1, settled);
        Assert.True(LoggedConsent(asked ? "User is applicable for GDPR. Need to get consent. Showing Consent Popup." : "User is not Applicable for GDPR."));
    }

    [Fact]
    public void The_region_in_the_framework_settings_wins_over_the_machines()
    {
        // The machine still reports "NO", which would not be asked, so a popup here can only come
        // from the override.
        settings = settings with { RegionOverride = "FR" };
        var service = Service();
        service.Init(() => settled++);
        Assert.Equal("FR", service.userCountry);
        Assert.NotNull(OpenPopup());

        // Pins the size of the list, so adding or dropping a region means changing this number
        // too.
        Assert.Equal(30, ZelkGDPRService.GDPR_COUNTRIES.Count);
    }

    [Fact]
    public void With_consent_handling_off_nobody_is_asked()
    {
        // Testing mode and a listed region would each bring the popup on their own; the disabled
        // switch has to beat both.
        settings = new ZelkFrameworkSettings { IsEnabled = false, EnableTesting = true };
        machineRegion = "DE";
        var service = Service();
        service.Init(() => settled++);
        Assert.Equal(1, settled);
        Assert.Null(OpenPopup());
        Assert.False(service.IsGdprApplicable);
        Assert.True(LoggedConsent("User is not Applicable for GDPR."));
    }

    [Fact]
    public void Closing_the_popup_stores_the_answer_so_the_next_start_does_not_ask()
    {
        machineRegion = "DE";
        var service = Service();
        service.Init(() => settled++);
        var popup = OpenPopup()!;
        // Lets the opening animation end, and shows that time alone neither settles the start nor
        // stores an answer.
        Seconds(0.3);
        Assert.Equal(0, settled);
        // The second argument is the value returned when nothing is stored, so 1 here means "still
        // to be asked", whether or not the key exists.
        Assert.Equal(1, Prefs.GetInt(ZelkGDPRService.SHOULD_ASK_FOR_CONSENT, 1));

        // Flips the toggles and presses OK directly, without pointer input; the tap route is
        // covered by the popup tests below.
        popup.overFifteenToggle!.toggle!.Flip();
        popup.consentConfirmToggle!.toggle!.Flip();
        popup.okButton!.Press();
        Assert.Equal(1, settled);
        // With a fallback of 1, reading 0 proves that the answer was really written.
        Assert.Equal(0, Prefs.GetInt(ZelkGDPRService.SHOULD_ASK_FOR_CONSENT, 1));
        Assert.False(manager.HasActivePopup());

        // A second service stands for the next start. It shares only Prefs and the still living
        // manager with the first, so the missing popup is due to the stored answer and not to a
        // lack of anything to show it.
        var again = new ZelkGDPRService(() => settings, () => machineRegion);
        again.Init(() => settled++);
        Assert.Equal(2, settled);
        Assert.False(manager.HasActivePopup());
        Assert.True(LoggedConsent("User has given consent already"));
    }

    [Fact]
    public void In_testing_mode_the_popup_comes_at_every_start_wherever_the_player_is()
    {
        settings = settings with { EnableTesting = true };
        // Two reasons not to ask are in place, a stored answer and the unlisted default region
        // "NO"; testing mode must override both.
        Prefs.SetInt(ZelkGDPRService.SHOULD_ASK_FOR_CONSENT, 0);
        var service = Service();
        Assert.True(service.isTesting);
        service.Init(() => settled++);
        Assert.NotNull(OpenPopup());
    }

    [Fact]
    public void Without_a_popup_to_show_the_start_goes_on_and_the_question_waits_for_the_next_start()
    {
        machineRegion = "DE";
        var service = new ZelkGDPRService(() => settings, () => machineRegion); // no popup manager at all
        service.Init(() => settled++);
        // The callback must run even though showing failed, or the game would wait for an answer
        // that nobody can give.
        Assert.Equal(1, settled);
        // Nothing was answered, so the value must not drop to 0; that would silence the question
        // at the next start.
        Assert.Equal(1, Prefs.GetInt(ZelkGDPRService.SHOULD_ASK_FOR_CONSENT, 1));
        Assert.True(Logged.Contains(LogLevel.Error, "The consent popup could not be shown"));
    }

    // ---- the popup -------------------------------------------------------------------

    private PopupGDPR ShownPopup()
    {
        // A listed region makes Init open the popup, and the wait afterwards lets its opening
        // animation end, so the card is at full size before a test taps by position.
        machineRegion = "DE";
        Service().Init(() => settled++);
        var popup = OpenPopup()!;
        Seconds(0.3);
        return popup;
    }

    /// <summary>
    /// Gives the centre in window pixels, the unit Tap expects. It is worked out anew for each tap,
    /// so it follows the current layout.
    /// </summary>
    private static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.ScreenCenter;

    [Fact]
    public void OK_closes_the_popup_only_with_both_boxes_ticked()
    {
        var popup = ShownPopup();
        // The state of OK is read from the colour of its graphic, compared with the colours of the
        // popup's enabled and disabled sprites.
        var okImage = (Image)popup.okButton!.TargetGraphic!;
        var overFifteen = popup.overFifteenToggle!;
        var consent = popup.consentConfirmToggle!;
        Assert.False(popup.warningText!.ActiveSelf);
        Assert.Equal(popup.buttonDisabledSprite!.Color, okImage.Color);

        // Tapped too early: the warning, and the popup stays.
        Tap(CentreOf(popup.okButton));
        Assert.True(popup.warningText.ActiveSelf);
        Assert.True(EngineObject.IsAlive(popup));

        // One box is not enough; the warning keeps its state.
        Tap(CentreOf(overFifteen));
        Assert.True(popup.isOverFifteen);
        Assert.True(popup.warningText.ActiveSelf);
        Assert.Equal(popup.buttonDisabledSprite.Color, okImage.Color);
        Tap(CentreOf(popup.okButton));
        Assert.True(EngineObject.IsAlive(popup));
        Assert.Equal(0, settled);

        // The second box hides the warning and readies OK.
        Tap(CentreOf(consent));
        Assert.True(popup.isConsentGiven);
        Assert.False(popup.warningText.ActiveSelf);
        Assert.Equal(popup.buttonEnabledSprite!.Color, okImage.Color);

        // Unticking one again takes OK back to waiting.
        Tap(CentreOf(overFifteen));
        Assert.False(popup.isOverFifteen);
        Assert.Equal(popup.buttonDisabledSprite.Color, okImage.Color);
        Tap(CentreOf(popup.okButton));
        Assert.True(EngineObject.IsAlive(popup));
        // The warning had been hidden by the second tick, so seeing it again proves that this
        // refused tap raised it anew.
        Assert.True(popup.warningText.ActiveSelf);

        Tap(CentreOf(overFifteen));
        Tap(CentreOf(popup.okButton));
        Assert.False(EngineObject.IsAlive(popup));
        // Exactly one callback, although OK was tapped four times: the three refused taps must not
        // count.
        Assert.Equal(1, settled);
    }

    [Fact]
    public void A_tap_on_the_backdrop_does_not_dismiss_the_question()
    {
        var popup = ShownPopup();
        // A point near the window's corner, away from the card. The popups of the fixture close on
        // such a tap; this one must not, or the question could be skipped unanswered.
        Tap(new Vector2(20, 20));
        Assert.True(EngineObject.IsAlive(popup));
        Assert.Equal(0, settled);
    }

    [Fact]
    public void The_texts_carry_the_product_name_and_both_boxes_start_unticked()
    {
        var popup = ShownPopup();
        Assert.Equal("Welcome to Highbar!", popup.headerText!.Value);
        Assert.StartsWith("Highbar and its partners", popup.contentText!.Value);
        Assert.False(popup.overFifteenToggle!.toggle!.IsOn);
        Assert.False(popup.consentConfirmToggle!.toggle!.IsOn);
        Assert.False(popup.isOverFifteen || popup.isConsentGiven);
    }

    [Fact]
    public void A_link_in_the_text_opens_in_the_browser_and_a_tap_beside_it_does_nothing()
    {
        var popup = ShownPopup();
        var links = popup.contentText!.GetComponent<CustomLinkHandler>()!;
        var rect = popup.contentText.RectTransform;
        // The text has to be laid out before the sweep, since FindLinkAt works on positions.
        Frame();
        Vector2? onLink = null, offLink = null;
        // Sweep the text's box for a point on a link and one on plain words.
        var r = rect.Rect;
        // Goes from the top edge down in steps of 6 and across in steps of 8, and stops after the
        // row in which both kinds of point are known. The margin of 5 keeps the samples off the
        // box's edge.
        for (float y = r.YMax - 5; y > r.Y && (onLink is null || offLink is null); y -= 6)
        {
            for (float x = r.X + 5; x < r.XMax; x += 8)
            {
                var pixel = rect.LocalToWorld(new Vector2(x, y));
                bool hit = popup.contentText.FindLinkAt(pixel, out _);
                // The first point of each kind is kept; later hits do not replace it.
                if (hit) onLink ??= pixel;
                else offLink ??= pixel;
            }
        }
        Assert.NotNull(onLink);
        Assert.NotNull(offLink);

        // The miss goes first because Browser.Opened only grows: after the link tap the list could
        // no longer be empty.
        Tap(offLink!.Value);
        Assert.Empty(Browser.Opened);
        Tap(onLink!.Value);
        string opened = Assert.Single(Browser.Opened);
        Assert.StartsWith("https://example.com/", opened);
        Assert.True(EngineObject.IsAlive(popup));
        _ = links;
    }

    /// <summary>
    /// A script, a file address, a bare path and another app's scheme. On Unix .NET reads a rooted
    /// path as an absolute file address, so being absolute is not enough to be let through.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/home/player/.ssh/id_rsa")]
    [InlineData("market://details?id=game")]
    public void A_link_that_is_not_a_web_address_is_refused(string address)
    {
        var canvas = Canvas.Create("Links");
        var text = UIFactory.CreateText("Text", canvas.Transform, $"<link=\"{address}\">read this</link>", 60, Color.Black, new Vector2(800, 200));
        // Makes the text a target for pointer input, so that the tap below can reach the link
        // handler.
        text.RaycastTarget = true;
        var links = text.SceneObject.AddComponent<CustomLinkHandler>();
        Frame();
        // Proves that the centre does lie on the link and carries the raw address; otherwise the
        // refusals below could pass just because the tap missed.
        Assert.True(text.FindLinkAt(Center, out string id));
        Assert.Equal(address, id);

        // The refusal is checked both on the handler's own method and through a real tap, and
        // neither may reach the launcher.
        Assert.False(links.OpenLinkAt(Center));
        Tap(Center);
        Assert.Empty(Browser.Opened);
        Assert.True(Logged.Contains(LogLevel.Error, "refused to open"));
    }
}
