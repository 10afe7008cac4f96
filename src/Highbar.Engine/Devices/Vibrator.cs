using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Devices;

public enum VibrationKind
{
    None,
    OneShot,
    Waveform,
    Cancel,
}

/// <summary>
/// One request to the vibrator. Waveform timings and amplitudes are the caller's arrays, not
/// copies. <see cref="Amplitude"/> is <see cref="Vibrator.DefaultAmplitude"/> when none was given;
/// <see cref="Amplitudes"/> is null for a waveform without them.
/// </summary>
public readonly record struct VibrationRequest(
    VibrationKind Kind,
    long Milliseconds,
    int Amplitude,
    long[]? Pattern,
    int[]? Amplitudes,
    int Repeat);

/// <summary>
/// The device's vibrator. A desktop has none: requests are checked, kept as
/// <see cref="LastRequest"/> and counted, and otherwise have no effect. Invalid requests (a
/// non-positive duration, an amplitude outside 1..255, a waveform whose amplitudes do not match
/// its timings or whose repeat index is outside it) are refused with a warning, as a phone's
/// vibrator refuses them.
/// </summary>
public static class Vibrator
{
    /// <summary>The device's own strength.</summary>
    public const int DefaultAmplitude = -1;

    static Vibrator() => EngineRuntime.RegisterStaticReset(Reset);

    public static bool HasVibrator => false;

    public static bool HasAmplitudeControl => false;

    public static VibrationRequest LastRequest { get; private set; }

    /// <summary>Accepted requests since start, cancels included.</summary>
    public static int RequestCount { get; private set; }

    private static void Reset()
    {
        LastRequest = default;
        RequestCount = 0;
    }

    public static void Vibrate(long milliseconds) => Vibrate(milliseconds, DefaultAmplitude);

    public static void Vibrate(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0) { Refuse($"duration {milliseconds} ms"); return; }
        if (!ValidAmplitude(amplitude)) { Refuse($"amplitude {amplitude}"); return; }
        Accept(new VibrationRequest(VibrationKind.OneShot, milliseconds, amplitude, null, null, -1));
    }

    /// <summary>Alternating off and on times in milliseconds; repeat is the index to loop from, or −1 for once.</summary>
    public static void Vibrate(long[] pattern, int repeat) => Vibrate(pattern, null, repeat);

    public static void Vibrate(long[] pattern, int[]? amplitudes, int repeat)
    {
        if (pattern is null || pattern.Length == 0) { Refuse("an empty waveform"); return; }
        if (amplitudes is not null && amplitudes.Length != pattern.Length)
        {
            Refuse($"{amplitudes.Length} amplitudes for {pattern.Length} timings");
            return;
        }
        if (repeat < -1 || repeat >= pattern.Length) { Refuse($"repeat index {repeat}"); return; }
        foreach (var t in pattern)
            if (t < 0) { Refuse($"timing {t} ms"); return; }
        if (amplitudes is not null)
            foreach (var a in amplitudes)
                if (a < 0 || a > 255) { Refuse($"amplitude {a}"); return; }
        long total = 0;
        foreach (var t in pattern) total += t;
        Accept(new VibrationRequest(VibrationKind.Waveform, total, DefaultAmplitude, pattern, amplitudes, repeat));
    }

    public static void Cancel() => Accept(new VibrationRequest(VibrationKind.Cancel, 0, 0, null, null, -1));

    private static bool ValidAmplitude(int amplitude) => amplitude == DefaultAmplitude || (amplitude >= 1 && amplitude <= 255);

    private static void Accept(in VibrationRequest request)
    {
        LastRequest = request;
        RequestCount++;
    }

    private static void Refuse(string what) => Log.Warning($"Vibrator: refused {what}.");
}
