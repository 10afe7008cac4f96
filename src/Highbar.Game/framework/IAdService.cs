namespace ZelkGames.Framework;

/// <summary>
/// What the framework itself asks of the ad service: starting it at the end of the start-up
/// chain and the interstitial on coming back to the game. The ad service registers itself
/// under this type.
/// </summary>
public interface IAdService
{
    void Init(AdUnitDetails adUnitDetails);
    void SetConsent(bool consent);
    void ShowBanner();

    /// <summary>Shows an interstitial if its display rules allow; <paramref name="onComplete"/> runs either way.</summary>
    void ShowInterstitial(Action? onComplete);
}
