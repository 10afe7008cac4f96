using System.Globalization;
using System.Runtime.InteropServices;
using Highbar.Engine.Core;
using Highbar.Engine.Devices;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;

namespace ZelkGames.Framework;

/// <summary>
/// Haptic feedback. The game asks through <see cref="Haptic"/> at its moments (catching a bar,
/// a gem, the finish, game over...); the player's switch in the settings turns it off. This
/// platform has no haptic engine: a request reads the switch and, when feedback is on, writes
/// a debug line. The vibration helpers drive the engine's vibrator, which does nothing on a
/// desktop; <see cref="Haptic"/> does not use them.
/// </summary>
public static class ZelkHapticManager
{
    /// <summary>Stored int; 1 (the default) means feedback is on, 0 off.</summary>
    public const string SwitchKey = "iOSHapticFeedbackDisabled";

    public const long LightDuration = 20;
    public const long MediumDuration = 35;
    public const long HeavyDuration = 50;

    public const int LightAmplitude = 40;
    public const int MediumAmplitude = 100;
    public const int HeavyAmplitude = 200;

    public static readonly long[] SuccessPattern = { 0, LightDuration, LightDuration, HeavyDuration };
    public static readonly int[] SuccessPatternAmplitudes = { 0, LightAmplitude, 0, HeavyAmplitude };
    public static readonly long[] WarningPattern = { 0, HeavyDuration, LightDuration, MediumDuration };
    public static readonly int[] WarningPatternAmplitudes = { 0, HeavyAmplitude, 0, MediumAmplitude };
    public static readonly long[] FailurePattern =
        { 0, MediumDuration, LightDuration, MediumDuration, LightDuration, HeavyDuration, LightDuration, LightDuration };
    public static readonly int[] FailurePatternAmplitudes =
        { 0, MediumAmplitude, 0, MediumAmplitude, 0, HeavyAmplitude, 0, LightAmplitude };

    /// <summary>The highest platform level that has no one-shot or waveform effects.</summary>
    private const int LastLevelWithoutEffects = 25;

    private static bool? isDisabled;
#pragma warning disable IDE1006
    private static int _sdkVersion = -1;
#pragma warning restore IDE1006

    // Built once so that a request writes its line without building a string.
    private static readonly string[] requestLines = BuildRequestLines();

    static ZelkHapticManager() => EngineRuntime.RegisterStaticReset(ResetStatics);

    private static void ResetStatics()
    {
        isDisabled = null;
        _sdkVersion = -1;
        operatingSystemDescription = null;
    }

    /// <summary>
    /// Where the platform level is read from; tests stand in a phone's description. Read when first
    /// needed (only the vibration effects ask): reading it makes about 9 kB of garbage.
    /// </summary>
    internal static string OperatingSystemDescription
    {
        get => operatingSystemDescription ??= RuntimeInformation.OSDescription;
        set => operatingSystemDescription = value;
    }

    private static string? operatingSystemDescription;

    /// <summary>
    /// The player's switch: off means feedback is on. Read from the preferences once per run;
    /// setting it stores 0 (disabled) or 1 (enabled).
    /// </summary>
    public static bool IsDisabled
    {
        get => isDisabled ??= Prefs.GetInt(SwitchKey, 1) == 0;
        set
        {
            Prefs.SetInt(SwitchKey, value ? 0 : 1);
            isDisabled = value;
        }
    }

    /// <summary>Makes the request lines and reads the switch now, so the first request in play makes nothing.</summary>
    public static void Prepare() => _ = IsDisabled;

    /// <summary>The game's request for feedback of a kind.</summary>
    public static void Haptic(HapticTypes type, bool defaultToRegularVibrate = false)
    {
        _ = defaultToRegularVibrate; // only a phone with a vibrator and no haptic engine would use it
        if (IsDisabled || type == HapticTypes.None) return;
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug(requestLines[(int)type]);
    }

    private static string[] BuildRequestLines()
    {
        var kinds = Enum.GetValues<HapticTypes>();
        var lines = new string[kinds.Length];
        foreach (var kind in kinds) lines[(int)kind] = "Haptic: " + kind;
        return lines;
    }

    /// <summary>No haptic engine on this platform.</summary>
    public static bool HapticsSupported() => false;

    // The per-kind haptic-engine calls: nothing to drive on this platform.
    public static void SelectionHaptic() { }
    public static void SuccessHaptic() { }
    public static void WarningHaptic() { }
    public static void FailureHaptic() { }
    public static void LightImpactHaptic() { }
    public static void MediumImpactHaptic() { }
    public static void HeavyImpactHaptic() { }

    // ---- vibration helpers -------------------------------------------------------------

    public static void Vibrate() => AndroidVibrate(MediumDuration);

    public static void AndroidVibrate(long milliseconds) => Vibrator.Vibrate(milliseconds);

    /// <summary>A one-shot of a given strength (1..255) where the platform has effects; a plain vibration otherwise.</summary>
    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (AndroidSDKVersion() <= LastLevelWithoutEffects) AndroidVibrate(milliseconds);
        else Vibrator.Vibrate(milliseconds, amplitude);
    }

    public static void AndroidVibrate(long[] pattern, int repeat) => Vibrator.Vibrate(pattern, repeat);

    /// <summary>A waveform with strengths where the platform has effects; without them (timings only) otherwise.</summary>
    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        if (AndroidSDKVersion() <= LastLevelWithoutEffects) Vibrator.Vibrate(pattern, repeat);
        else Vibrator.Vibrate(pattern, amplitudes, repeat);
    }

    public static void AndroidCancelVibrations() => Vibrator.Cancel();

    /// <summary>The platform level, read once from the system description (the three characters after its first "-").</summary>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion == -1) _sdkVersion = ParseSdkVersion(OperatingSystemDescription);
        return _sdkVersion;
    }

    /// <summary>"Android OS 8.0.0 / API-26 (...)" gives 26. A description without a readable level gives 0.</summary>
    internal static int ParseSdkVersion(string? description)
    {
        if (string.IsNullOrEmpty(description)) return 0;
        int dash = description.IndexOf('-');
        if (dash < 0) return 0;
        var digits = description.AsSpan(dash + 1, Math.Min(3, description.Length - dash - 1));
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && level >= 0 ? level : 0;
    }
}
