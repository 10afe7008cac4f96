using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Services;
using Highbar.Engine.Storage;

namespace ZelkGames.Framework;

/// <summary>
/// Asks the player to rate the game after enough plays: game overs and completions both count,
/// the prompt itself comes only after a completion, and once the player accepts it never comes again.
/// Everything it knows lives in the preferences.
/// </summary>
public static class ReviewManager
{
#pragma warning disable CA1707
    public const int DEFAULT_WAIT_COUNT = 10;
    public const int DEFAULT_WAIT_COUNT_FOR_FIRST_APPEARANCE = 5;
    public const float DEFAULT_WAIT_TIME = 0;
#pragma warning restore CA1707

    public const string RatedKey = "Rating.Rated";
    public const string InitialPopupShownKey = "Rating.InitialPopupShown";
    public const string WaitCountKey = "Rating.WaitCount";
    public const string ReviewPopupWaitCountKey = "Rating.ReviewPopupWaitCount";
    public const string ReviewPopupFirstAppearanceWaitCountKey = "Rating.ReviewPopupFirstAppearanceWaitCount";
    public const string ReviewPopupWaitTimeKey = "Rating.ReviewPopupWaitTime";

    public const string MissingTemplateMessage = "Manual rating popup template does not exist in popup manager. Rating popup will not be shown...";

    /// <summary>The player accepted the prompt.</summary>
    public static bool Rated
    {
        get => Prefs.GetInt(RatedKey, 0) == 1;
        set => Prefs.SetInt(RatedKey, value ? 1 : 0);
    }

    public static bool InitialPopupShown
    {
        get => Prefs.GetInt(InitialPopupShownKey, 0) == 1;
        set => Prefs.SetInt(InitialPopupShownKey, value ? 1 : 0);
    }

    /// <summary>Plays counted since the last prompt.</summary>
    public static int WaitCount
    {
        get => Prefs.GetInt(WaitCountKey, 0);
        set => Prefs.SetInt(WaitCountKey, value);
    }

    /// <summary>Plays between later prompts.</summary>
    public static int ReviewPopupWaitCount
    {
        get => Prefs.GetInt(ReviewPopupWaitCountKey, DEFAULT_WAIT_COUNT);
        set => Prefs.SetInt(ReviewPopupWaitCountKey, value);
    }

    /// <summary>Plays before the first prompt.</summary>
    public static int ReviewPopupFirstAppearanceWaitCount
    {
        get => Prefs.GetInt(ReviewPopupFirstAppearanceWaitCountKey, DEFAULT_WAIT_COUNT_FOR_FIRST_APPEARANCE);
        set => Prefs.SetInt(ReviewPopupFirstAppearanceWaitCountKey, value);
    }

    /// <summary>Seconds of game time since start before any prompt.</summary>
    public static float ReviewPopupWaitTime
    {
        get => Prefs.GetFloat(ReviewPopupWaitTimeKey, DEFAULT_WAIT_TIME);
        set => Prefs.SetFloat(ReviewPopupWaitTimeKey, value);
    }

    /// <summary>
    /// Counts one play and shows the prompt when it is due. The game calls it at every game over
    /// (<paramref name="canShow"/> false) and every level completion (true), with the store link
    /// of the game settings.
    /// </summary>
    public static void CheckAndShowReviewNag(string iTunesURL, bool canShow)
    {
        int count = WaitCount + 1;
        WaitCount = count;
        int threshold = InitialPopupShown ? ReviewPopupWaitCount : ReviewPopupFirstAppearanceWaitCount;
        if (!canShow || count < threshold || Time.GameTime <= ReviewPopupWaitTime || Rated) return;
        // A prompt whose OK opens nothing would only annoy: wait until the game has a store page.
        if (!UrlOpener.TryParse(iTunesURL, out _, out string? reason))
        {
            Log.Debug($"Review prompt due, but the store link '{iTunesURL}' cannot be opened ({reason}); not shown.");
            return;
        }
        CreatePopup(iTunesURL);
    }

    /// <summary>Shows the prompt without counting, unless the player has already rated.</summary>
    public static void ShowReviewNag(string iTunesURL)
    {
        if (!Rated) CreatePopup(iTunesURL);
    }

    public static void CreatePopup(string storeURL)
    {
        var manager = PopupManager.Instance;
        var popup = manager is not null && manager.ContainsPopup<PopupRating>() ? manager.Show<PopupRating>(0, false) : null;
        if (popup is null)
        {
            Log.Warning(MissingTemplateMessage);
            return;
        }
        popup.OnOkButtonPressed += () =>
        {
            UrlOpener.Open(storeURL);
            Rated = true;
        };
        WaitCount = 0;
        InitialPopupShown = true;
    }
}
