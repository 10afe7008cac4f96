namespace ZelkGames.Framework;

/// <summary>
/// The consent step of the start-up chain. The consent service registers itself under this
/// type; <see cref="Init"/> calls back exactly once, when consent is settled (at once, or when
/// the player closes the consent popup).
/// </summary>
public interface IConsentService
{
    void Init(Action onConsentCallback);
}
