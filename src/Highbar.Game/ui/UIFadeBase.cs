namespace ZelkGames;

/// <summary>
/// One aspect of a panel that animates in or out. Both calls return the seconds, counted from
/// the call, after which this element is done.
/// </summary>
public abstract class UIFadeBase : ZGBehaviour
{
    private MenuFadeHandler? _fadeHandler;

#pragma warning disable IDE1006
    public MenuFadeHandler? fadeHandler => _fadeHandler ??= GetComponent<MenuFadeHandler>();
#pragma warning restore IDE1006

    /// <summary>Panels animate at normal speed while the game is slowed or stopped, unless told otherwise.</summary>
    protected bool UseRealTime => fadeHandler is not { WillFadeScaledTime: true };

    public abstract float Appear(float initialDelay, bool isInstant);

    public abstract float Disappear(bool isInstant);
}
