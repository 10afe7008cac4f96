using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// Tells which theme and which colour scheme apply now. Remote configuration picks the theme set;
/// the player's segment (a run of regular levels and the bonus level after them) picks the theme
/// within it, and the level picks the scheme. When the player has gone through more segments than
/// there are themes, the themes not yet reached are shown before the sequence repeats.
/// </summary>
public sealed class LevelThemeManager : MonoSingleton<LevelThemeManager>
{
    public const string BiggestSegmentPlayedKey = "BiggestSegmentPlayedKey";
    public const string AdditionalSegmentKey = "AdditionalSegmentKey";

#pragma warning disable IDE1006 // scene-set field keeps the game's name
    public List<ThemeSetup> themeSetups = new();
#pragma warning restore IDE1006

    private bool reportedEmpty;

    /// <summary>The theme of the current level, worked out afresh on every read; null without themes.</summary>
    public static LevelThemeDetails? CurrentTheme => Instance?.GetCurrentTheme();

    /// <summary>The scheme of the current level within the current theme; null when the theme has none.</summary>
    public static ColorThemeDetails? CurrentColorTheme => Instance?.GetCurrentColorTheme();

    /// <summary>The highest theme position reached so far.</summary>
    public int BiggestSegmentPlayed
    {
        get => Prefs.GetInt(BiggestSegmentPlayedKey, 0);
        set => Prefs.SetInt(BiggestSegmentPlayedKey, value);
    }

    /// <summary>An offset added to the theme position by the catch-up rule.</summary>
    public int AdditionalSegment
    {
        get => Prefs.GetInt(AdditionalSegmentKey, 0);
        set => Prefs.SetInt(AdditionalSegmentKey, value);
    }

#pragma warning disable IDE1006
    /// <summary>The theme position of the player's segment (before the catch-up offset).</summary>
    public int segment => ThemeCount() is var n and > 0 ? PositiveMod(SegmentNumber, n) : 0;
#pragma warning restore IDE1006

    /// <summary>The player's level, 0-based.</summary>
    private static int Level => UserDataManager.Instance?.CurrentLevel ?? 0;

    /// <summary>The number of the segment the player is in.</summary>
    private static int SegmentNumber => Level / (SettingsManager.Settings.LevelsPerBonus + 1);

    // A creation hook of its own: the manager lives with its game scene.
    protected override void OnCreate() => CatchUp();

    /// <summary>Once per start: past the end of the themes, go on with the one after the highest ever reached.</summary>
    internal void CatchUp()
    {
        int n = ThemeCount();
        if (n == 0) return;
        int s = SegmentNumber;
        int biggest = BiggestSegmentPlayed;
        if (s > n && biggest < n - 1)
        {
            AdditionalSegment = biggest + 1 - PositiveMod(s, n);
            Log.Debug($"themes caught up: segment {s}, highest theme reached {biggest}, offset {AdditionalSegment}");
        }
    }

    /// <summary>The theme set remote configuration points at, or null when there is none.</summary>
    public ThemeSetup? CurrentSetup
    {
        get
        {
            if (themeSetups.Count == 0) return null;
            return themeSetups[PositiveMod(ZelkFramework.RemoteConfig.ThemeIndex, themeSetups.Count)];
        }
    }

    public LevelThemeDetails? GetCurrentTheme()
    {
        var themes = CurrentSetup?.Themes;
        if (themes is null || themes.Count == 0)
        {
            if (!reportedEmpty) Log.Error("LevelThemeManager: no theme set with themes; levels keep their built-in looks.");
            reportedEmpty = true;
            return null;
        }
        int n = themes.Count;
        int p = PositiveMod(SegmentNumber, n);
        if (BiggestSegmentPlayed < p) BiggestSegmentPlayed = p;
        return themes[PositiveMod(p + AdditionalSegment, n)];
    }

    public ColorThemeDetails? GetCurrentColorTheme()
    {
        var colors = GetCurrentTheme()?.Colors;
        if (colors is null || colors.Count == 0) return null;
        return colors[PositiveMod(Level, colors.Count)];
    }

    private int ThemeCount() => CurrentSetup?.Themes.Count ?? 0;

    // A negative remote index or offset still lands on a theme.
    private static int PositiveMod(int value, int n)
    {
        int m = value % n;
        return m < 0 ? m + n : m;
    }
}
