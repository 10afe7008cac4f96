/*
 * Builds the overlay as one object holding the image, its group and the fade components, and
 * returns the handler that the game scene stores as its loading panel.
 */
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The loading overlay: a full-window colour that fades its group in and out.</summary>
public static class LoadingPanelBuilder
{
    public static MenuFadeHandler Build(Transform canvas, LoadingPanelSettings settings)
    {
        // The zero size is only a placeholder, as Stretch sets the rectangle next.
        var cover = UIFactory.CreateImage("Loading", canvas, System.Numerics.Vector2.Zero, settings.Color);
        cover.RectTransform.Stretch();
        var panel = cover.SceneObject;
        var group = panel.AddComponent<CanvasGroup>();
        var fade = panel.AddComponent<MenuFadeHandler>();
        var groupFade = panel.AddComponent<UIFadeCanvasGroupFade>();
        groupFade.cg = group;
        groupFade.fadeTime = settings.FadeTime;
        panel.AddComponent<LoadingUIHandler>();
        return fade;
    }
}
