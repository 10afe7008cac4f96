using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.UI;
using ZelkGames;
using ZelkGames.Framework;
using ZelkGames.Framework.GDPR;

namespace Highbar.Showcase;

/// <summary>
/// The framework's interface over a level-like scene: the consent popup as a player in a consent
/// region meets it at the first start (it ticks one box, taps OK too early, ticks the other and
/// closes), then the review prompt; and the main screen's settings menu popping open and shut.
/// </summary>
internal static class ConsentShowcase
{
    public static void BuildConsent()
    {
        DemoScene.Build();
        var popups = PopupManagerBuilder.Build(EngineRuntime.Current.Content);
        var settings = new ZelkFrameworkSettings { IsEnabled = true, EnableTesting = true, RegionOverride = "DE" };
        var consent = new ZelkGDPRService(() => settings, ZelkGDPRService.MachineRegionCode);
        var script = new SceneObject("Consent Script").AddComponent<Script>();
        script.Steps = new (float, Action)[]
        {
            (0.05f, () => consent.Init(() => Log.Info("consent settled"))),
            (1.6f, () => Popup()?.overFifteenToggle?.toggle?.Flip()),
            (2.4f, () => Popup()?.okButton?.Press()),
            (3.4f, () => Popup()?.consentConfirmToggle?.toggle?.Flip()),
            (4.4f, () => Popup()?.okButton?.Press()),
            (5.2f, () => ReviewManager.CreatePopup("https://example.com/store")),
        };
        PopupGDPR? Popup() => popups.activePopups.Count > 0 ? popups.activePopups[0] as PopupGDPR : null;
    }

    public static void BuildSettingsMenu()
    {
        DemoScene.Build();
        var canvas = Canvas.Create("Main Screen", 100);
        var menu = SettingsMenuBuilder.Build(canvas.Transform, EngineRuntime.Current.Content);
        menu.GetComponent<RectTransform>()!.Pin(new Vector2(0, 1), new Vector2(112, 112), new Vector2(44, -44));
        var script = new SceneObject("Settings Script").AddComponent<Script>();
        script.Steps = new (float, Action)[]
        {
            (0.1f, menu.OnSettingsButtonClick),
            (1.2f, menu.OnHapticButtonClick),
            (2.4f, menu.OnHapticButtonClick),
            (3.4f, menu.OnSettingsButtonClick),
            (4.4f, menu.OnSettingsButtonClick),
        };
    }

    /// <summary>Runs each step once when its time (seconds since start) has come.</summary>
    private sealed class Script : Component
    {
        private int next;
        private float start;

        public (float At, Action Do)[] Steps { get; set; } = Array.Empty<(float, Action)>();

        protected override void OnStart() => start = Time.RealTime;

        protected override void OnUpdate()
        {
            while (next < Steps.Length && Time.RealTime - start >= Steps[next].At) Steps[next++].Do();
        }
    }
}
