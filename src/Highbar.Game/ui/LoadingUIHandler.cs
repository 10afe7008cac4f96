namespace ZelkGames;

/// <summary>
/// The loading overlay: authored visible, so a scene begins covered and fades in from it; it is
/// shown again only before the next scene load.
/// </summary>
public sealed class LoadingUIHandler : BaseUIHandler
{
    private MenuFadeHandler? _menuFade;

#pragma warning disable IDE1006
    public MenuFadeHandler? menuFade => _menuFade ??= GetComponent<MenuFadeHandler>();
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        base.OnStart();
        menuFade?.Disappear(false);
    }
}
