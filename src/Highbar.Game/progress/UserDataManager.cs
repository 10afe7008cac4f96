using System.Globalization;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;

namespace ZelkGames;

/// <summary>
/// The player's persistent progress over the engine preferences: gem balance, level reached,
/// scores, chosen character, tutorial step and the tester switches. The only writer of the gem
/// balance; every change is announced on the event hub after it is stored.
/// </summary>
public sealed class UserDataManager : MonoSingleton<UserDataManager>
{
    public const string CurrencyKey = "CurrencyKey";
    public const string IsNewUserKey = "IsNewUser";
    public const string HighScoreKey = "HighScore";
    public const string LastScoreKey = "LastScore";
    public const string CurrentLevelKey = "CurrentLevel";
    public const string LastPlayedLevelKey = "LastPlayedLevel";
    public const string TutorialProgressKey = "TutorialProgress";
    public const string SelectedCharacterSkinKey = "SelectedCharacterSkin";
    public const string AllCharactersUnlockKey = "AllCharactersUnlock";
    public const string IsLevelOverrideKey = "IsLevelOverride";
    public const string LevelOverrideKey = "LevelOverride";
    public const string IsSecondChanceEnabledKey = "IsSecondChanceEnabled";
    public const string IsVideoModeKey = "IsVideoMode";
    public const string IsSpidermanKey = "IsSpiderman";
    public const string IsDailyRewardOverrideKey = "IsDailyRewardOverride";
    public const string DailyRewardOverrideKey = "DailyRewardOverride";
    public const string IsColorOverrideKey = "IsColorOverride";
    public const string ColorOverrideKey = "ColorOverride";
    public const string ExpPointKey = "ExpPoint";
    public const string LastRankKey = "LastRank";

    public const string DefaultSkin = "Default";
    public const int DefaultDailyRewardOverride = 64800;
    public const float MaxExpPoint = 3f;
    public const int WorstRank = 10;

    // Never a character of stored text: tells "no string under the key" from any stored value.
    private const string NotAString = "\0";

#pragma warning disable IDE1006 // scene-configured fields keep the game's names
    public int PointPerLevel = 1000;
    public float DefaultHighscore;
    public double DefaultCurrency;

    private bool isNewUser;
    private float lastScore;
    private bool isLastScoreLoaded;
    private double currency;
    private int currentLevel;
    private bool isCurrentLevelLoaded;
#pragma warning restore IDE1006

    /// <summary>Takes the starting values from content; called by the scene builder before the store is first used.</summary>
    public void Configure(UserDataSettings settings)
    {
        PointPerLevel = settings.PointPerLevel;
        DefaultHighscore = settings.DefaultHighscore;
        DefaultCurrency = settings.DefaultCurrency;
    }

    public override void Init()
    {
        base.Init();
        isNewUser = Prefs.GetInt(IsNewUserKey, 0) == 0;
        Prefs.SetInt(IsNewUserKey, 1);
        Currency = ReadStoredBalance();
    }

    protected override void OnStart() => HighScore = Prefs.GetFloat(HighScoreKey, DefaultHighscore);

    // ---- properties ---------------------------------------------------------------------

    /// <summary>True only during the first run after installation.</summary>
    public bool IsNewUser => isNewUser;

    /// <summary>Best score total; loaded when the store starts.</summary>
    public float HighScore { get; private set; }

    /// <summary>Points of the levels won since the last game over.</summary>
    public float LastScore
    {
        get
        {
            if (!isLastScoreLoaded)
            {
                lastScore = Prefs.GetFloat(LastScoreKey, 0f);
                isLastScoreLoaded = true;
            }
            return lastScore;
        }
        set
        {
            lastScore = value;
            isLastScoreLoaded = true;
            Prefs.SetFloat(LastScoreKey, value);
        }
    }

    /// <summary>Zero-based number of the level to play next.</summary>
    public int CurrentLevel
    {
        get
        {
            if (!isCurrentLevelLoaded)
            {
                currentLevel = Prefs.GetInt(CurrentLevelKey, 0);
                isCurrentLevelLoaded = true;
            }
            return currentLevel;
        }
        set
        {
            currentLevel = value;
            isCurrentLevelLoaded = true;
            Prefs.SetInt(CurrentLevelKey, value);
        }
    }

    /// <summary><see cref="CurrentLevel"/> at the last level start; -1 before the first.</summary>
    public int LastPlayedLevel
    {
        get => Prefs.GetInt(LastPlayedLevelKey, -1);
        set => Prefs.SetInt(LastPlayedLevelKey, value);
    }

    /// <summary>Number of the last tutorial level completed.</summary>
    public int TutorialState
    {
        get => Prefs.GetInt(TutorialProgressKey, 0);
        set => Prefs.SetInt(TutorialProgressKey, value);
    }

    public string SelectedCharacterSkin
    {
        get => Prefs.GetString(SelectedCharacterSkinKey, DefaultSkin);
        set => Prefs.SetString(SelectedCharacterSkinKey, value);
    }

    /// <summary>One-based level number to start at while <see cref="IsLevelOverride"/> is set.</summary>
    public int LevelOverride
    {
        get => Prefs.GetInt(LevelOverrideKey, 0);
        set => Prefs.SetInt(LevelOverrideKey, value);
    }

    /// <summary>Daily reward wait for testers, in seconds.</summary>
    public int DailyRewardOverride
    {
        get => Prefs.GetInt(DailyRewardOverrideKey, DefaultDailyRewardOverride);
        set => Prefs.SetInt(DailyRewardOverrideKey, value);
    }

    public bool IsAllCharactersUnlocked { get => GetFlag(AllCharactersUnlockKey, false); set => SetFlag(AllCharactersUnlockKey, value); }
    public bool IsLevelOverride { get => GetFlag(IsLevelOverrideKey, false); set => SetFlag(IsLevelOverrideKey, value); }
    public bool IsSecondChanceEnabled { get => GetFlag(IsSecondChanceEnabledKey, true); set => SetFlag(IsSecondChanceEnabledKey, value); }
    public bool IsVideoMode { get => GetFlag(IsVideoModeKey, false); set => SetFlag(IsVideoModeKey, value); }
    public bool IsSpiderman { get => GetFlag(IsSpidermanKey, false); set => SetFlag(IsSpidermanKey, value); }
    public bool IsDailyRewardOverride { get => GetFlag(IsDailyRewardOverrideKey, false); set => SetFlag(IsDailyRewardOverrideKey, value); }
    public bool IsColorOverride { get => GetFlag(IsColorOverrideKey, false); set => SetFlag(IsColorOverrideKey, value); }

    /// <summary>The tester's level colours; none when nothing (or only white space) is stored.</summary>
    public ColorThemeDetails? ColorOverride
    {
        get => ColorThemeDetails.FromStoredText(Prefs.GetString(ColorOverrideKey, ""));
        set => Prefs.SetString(ColorOverrideKey, value?.ToStoredText() ?? "");
    }

    // Flags are stored as integers and count as set only when exactly 1.
    private static bool GetFlag(string key, bool absent) => Prefs.GetInt(key, absent ? 1 : 0) == 1;
    private static void SetFlag(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    // ---- gems ---------------------------------------------------------------------------

    /// <summary>The gem balance; never negative, always equal to the stored one.</summary>
    public double Currency
    {
        get => currency;
        private set
        {
            currency = value > 0 ? value : 0;
            Prefs.SetString(CurrencyKey, currency.ToString(CultureInfo.InvariantCulture));
            EventDelegateManager.Instance?.RaiseCurrencyUpdate(currency);
        }
    }

    /// <summary>Makes <paramref name="amount"/> the balance and shows the change the given way; returns the new balance.</summary>
    /// <param name="senderPos">Where the gems fly from; only <see cref="CurrencySetType.ZelkFlow"/> uses it.</param>
    public double SetCurrency(double amount, CurrencySetType type, Transform? senderPos)
    {
        double previous = currency;
        Currency = amount;
        // The requested change, before the balance was held at 0: the counters show what was asked.
        double delta = amount - previous;
        var hub = EventDelegateManager.Instance;
        if (hub is not null)
        {
            if (type == CurrencySetType.ZelkFlow) hub.RaiseCurrencyUpdateZelkFlow(delta, senderPos);
            else if (type is CurrencySetType.Animated or CurrencySetType.Instant) hub.RaiseVisibleCurrencyUpdate(delta, type == CurrencySetType.Instant);
        }
        return currency;
    }

    /// <summary>Adds to the balance (spending is a negative amount; callers check the price is covered).</summary>
    public double AddCurrency(double amount, CurrencySetType type, Transform? senderPos) =>
        SetCurrency(currency + amount, type, senderPos);

    private double ReadStoredBalance()
    {
        if (!Prefs.HasKey(CurrencyKey)) return DefaultCurrency;
        string text = Prefs.GetString(CurrencyKey, NotAString);
        // Older data kept the balance as an integer under the same key.
        if (text == NotAString) return Prefs.GetInt(CurrencyKey, 0);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return value;
        // Written by a build that used the machine's number format.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value)) return value;
        Log.Warning($"stored gem balance '{text}' is not a number; starting from {DefaultCurrency.ToString(CultureInfo.InvariantCulture)}");
        return DefaultCurrency;
    }

    // ---- scores -------------------------------------------------------------------------

    /// <summary>Records a finished total as <see cref="LastScore"/>; true when it is a new best (ties count).</summary>
    public bool AddNewScore(float score)
    {
        LastScore = score;
        if (score < HighScore) return false;
        HighScore = score;
        Prefs.SetFloat(HighScoreKey, score);
        return true;
    }

    public bool AddNewScore(int score) => AddNewScore((float)score);

    /// <summary>Adds experience points, keeping the sum between 0 and 3.</summary>
    public void AddExpPoint(float exp) =>
        Prefs.SetFloat(ExpPointKey, Math.Clamp(Prefs.GetFloat(ExpPointKey, 0f) + exp, 0f, MaxExpPoint));

    public void SetLastRanking(int rank) => Prefs.SetInt(LastRankKey, rank);

    /// <summary>The last ranking as a rate: rank 10 (or none) gives 0, rank 1 gives 1.</summary>
    public float GetDifficultyRate()
    {
        int rank = Math.Clamp(Prefs.GetInt(LastRankKey, WorstRank), 1, WorstRank);
        return (WorstRank - rank) / (float)(WorstRank - 1);
    }

    public int GetLevelForPoint() => PointPerLevel > 0 ? (int)MathF.Floor(HighScore / PointPerLevel) : 0;

    /// <summary>Forgets the best score for this run; the stored one is kept.</summary>
    public void ResetHighScore() => HighScore = 0;
}
