/*
 * Exercises the haptic manager and the vibrator behind it: the stored on/off switch, the debug
 * line for a request, the platform level parsed from a system description, and the requests that
 * arrive at the vibrator. Tests choose the level by setting OperatingSystemDescription and then
 * inspect Vibrator.LastRequest. The switch and the level are each read once per run, so they must
 * be set before the manager first needs them; Restart starts a new run in which the stored switch
 * is read again.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Devices;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.framework;

public class HapticTests : GameTest
{
    /// <summary>
    /// The two levels lie on either side of the effects boundary: strengths are kept at 26 and
    /// dropped at 25.
    /// </summary>
    private const string Api26 = "Android OS 8.0.0 / API-26 (OPR6.170623.013/4283548)";
    private const string Api25 = "Android OS 7.1.2 / API-25 (N2G47H/4198)";

    /// <summary>A new run over the same stored preferences.</summary>
    private static void Restart()
    {
        // Fetched before Reset, because afterwards Current is the new engine and no longer leads
        // to the old store.
        var store = EngineRuntime.Current.Preferences;
        EngineRuntime.Reset();
        EngineRuntime.Current.UsePreferences(store);
    }

    [Fact]
    public void Feedback_is_on_at_first_run()
    {
        Assert.False(ZelkHapticManager.IsDisabled);
        // Reading the switch above must not write it, so the key is still absent.
        Assert.False(Prefs.HasKey(ZelkHapticManager.SwitchKey));
    }

    [Fact]
    public void Switching_off_stores_0_and_the_next_run_reads_it_as_off()
    {
        ZelkHapticManager.IsDisabled = true;
        // The stored number runs opposite to the key's wording: disabled is 0 and enabled is 1.
        // The fallback of -1 tells a missing key from a stored 0, and the literal key makes a
        // changed constant fail here.
        Assert.Equal(0, Prefs.GetInt("iOSHapticFeedbackDisabled", -1));
        Restart();
        Assert.True(ZelkHapticManager.IsDisabled);

        ZelkHapticManager.IsDisabled = false;
        Assert.Equal(1, Prefs.GetInt("iOSHapticFeedbackDisabled", -1));
        Restart();
        Assert.False(ZelkHapticManager.IsDisabled);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)] // only 0 turns it off
    public void The_stored_switch_is_read_once_per_run(int stored, bool disabled)
    {
        Prefs.SetInt(ZelkHapticManager.SwitchKey, stored);
        Assert.Equal(disabled, ZelkHapticManager.IsDisabled);
        // Flips what is stored after the first read: 5 becomes 0, which would read as off if the
        // preference were consulted again.
        Prefs.SetInt(ZelkHapticManager.SwitchKey, stored == 0 ? 1 : 0);
        Assert.Equal(disabled, ZelkHapticManager.IsDisabled);
    }

    [Fact]
    public void A_request_writes_a_debug_line_only_while_feedback_is_on_and_never_vibrates()
    {
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            ZelkHapticManager.Haptic(HapticTypes.LightImpact);
            Assert.True(Logged.Contains(LogLevel.Debug, "Haptic: LightImpact"));
            ZelkHapticManager.Haptic(HapticTypes.None);
            // None leaves no line even while feedback is on.
            Assert.False(Logged.Contains(LogLevel.Debug, "Haptic: None"));

            ZelkHapticManager.IsDisabled = true;
            ZelkHapticManager.Haptic(HapticTypes.Failure);
            Assert.False(Logged.Contains(LogLevel.Debug, "Haptic: Failure"));
            // Covers the LightImpact request too: with feedback on, it reached the log but not the
            // vibrator.
            Assert.Equal(0, Vibrator.RequestCount);
            Assert.False(ZelkHapticManager.HapticsSupported());
        }
        finally
        {
            Log.MinimumLevel = level;
        }
    }

    /// <summary>
    /// In the API-26 text the three characters are "26 ", which still parse as 26 despite the
    /// trailing space; text that does not parse, or is missing, gives 0.
    /// </summary>
    [Theory]
    [InlineData(Api26, 26)]
    [InlineData(Api25, 25)]
    [InlineData("Android OS 10 / API-29 (QKQ1.190910.002/V11.0.9.0)", 29)]
    [InlineData("Android OS 2.3 / API-9 (GRH78/9)", 0)] // "9 (" is not a number
    [InlineData("Microsoft Windows 10.0.19045", 0)] // no "-" at all
    [InlineData("ends-", 0)]
    [InlineData("", 0)]
    public void The_platform_level_is_the_three_characters_after_the_first_dash(string description, int level) =>
        Assert.Equal(level, ZelkHapticManager.ParseSdkVersion(description));

    [Fact]
    public void The_platform_level_is_read_once()
    {
        ZelkHapticManager.OperatingSystemDescription = Api26;
        Assert.Equal(26, ZelkHapticManager.AndroidSDKVersion());
        ZelkHapticManager.OperatingSystemDescription = Api25;
        Assert.Equal(26, ZelkHapticManager.AndroidSDKVersion());
    }

    [Theory]
    [InlineData(Api26, 200)]
    [InlineData(Api25, Vibrator.DefaultAmplitude)]
    public void A_one_shot_with_a_strength_needs_effects(string description, int amplitude)
    {
        ZelkHapticManager.OperatingSystemDescription = description;
        ZelkHapticManager.AndroidVibrate(ZelkHapticManager.HeavyDuration, ZelkHapticManager.HeavyAmplitude);
        // The same call asks for HeavyAmplitude in both cases; at level 25 the duration of 50
        // survives but the strength falls back to the default.
        Assert.Equal(new VibrationRequest(VibrationKind.OneShot, 50, amplitude, null, null, -1), Vibrator.LastRequest);
    }

    [Theory]
    [InlineData(Api26, true)]
    [InlineData(Api25, false)]
    public void A_waveform_keeps_its_strengths_only_with_effects(string description, bool withAmplitudes)
    {
        ZelkHapticManager.OperatingSystemDescription = description;
        ZelkHapticManager.AndroidVibrate(ZelkHapticManager.FailurePattern, ZelkHapticManager.FailurePatternAmplitudes, -1);
        var request = Vibrator.LastRequest;
        Assert.Equal(VibrationKind.Waveform, request.Kind);
        Assert.Same(ZelkHapticManager.FailurePattern, request.Pattern);
        Assert.Equal(withAmplitudes ? ZelkHapticManager.FailurePatternAmplitudes : null, request.Amplitudes);
        Assert.Equal(200, request.Milliseconds); // the whole pattern's length
    }

    [Fact]
    public void The_plain_helpers_reach_the_vibrator()
    {
        ZelkHapticManager.Vibrate();
        Assert.Equal(VibrationKind.OneShot, Vibrator.LastRequest.Kind);
        Assert.Equal(35, Vibrator.LastRequest.Milliseconds);
        ZelkHapticManager.AndroidVibrate(ZelkHapticManager.SuccessPattern, 1);
        Assert.Equal(1, Vibrator.LastRequest.Repeat);
        ZelkHapticManager.AndroidCancelVibrations();
        Assert.Equal(VibrationKind.Cancel, Vibrator.LastRequest.Kind);
        // The cancel counts as a request as well, so one-shot, waveform and cancel make three, all
        // recorded although no vibrator is present.
        Assert.Equal(3, Vibrator.RequestCount);
        Assert.False(Vibrator.HasVibrator);
    }

    [Fact]
    public void The_vibrator_refuses_what_a_phone_would_refuse()
    {
        // Refused in turn: a zero duration, a strength of 300, two timings with only one strength,
        // a repeat index of 2 where the last index is 1, and an empty pattern. Each leaves one
        // warning and is not counted as a request.
        Vibrator.Vibrate(0);
        Vibrator.Vibrate(20, 300);
        Vibrator.Vibrate(new long[] { 0, 20 }, new[] { 0 }, -1);
        Vibrator.Vibrate(new long[] { 0, 20 }, 2);
        Vibrator.Vibrate(System.Array.Empty<long>(), -1);
        Assert.Equal(0, Vibrator.RequestCount);
        Assert.Equal(5, Logged.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Vibrator: refused")));
    }
}
