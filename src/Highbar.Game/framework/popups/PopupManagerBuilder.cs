using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.UI;
using ZelkGames.Framework.GDPR;

namespace ZelkGames.Framework;

/// <summary>
/// The popup layer: a canvas above the panels with the <see cref="PopupManager"/> over all of it,
/// holding the framework's own templates (input blocker, consent, review prompt). Other screens
/// add their popups' templates to <see cref="PopupManager.popupTemplates"/>.
/// </summary>
public static class PopupManagerBuilder
{
    public static PopupManager Build(ContentLibrary content) => Build(AuthoredRecord.Load<PopupSettings>(content, PopupSettings.ContentPath));

    public static PopupManager Build(PopupSettings settings, Transform? parent = null)
    {
        var canvas = Canvas.Create("Popups", settings.SortOrder, parent);
        var layer = UIFactory.CreateElement(nameof(PopupManager), canvas.Transform, System.Numerics.Vector2.Zero);
        layer.Stretch();
        var manager = layer.SceneObject.AddComponent<PopupManager>();
        manager.popupTemplates.Add(PopupInputDisable.CreateTemplate());
        manager.popupTemplates.Add(PopupGDPRTemplate.Create(settings));
        manager.popupTemplates.Add(PopupRatingTemplate.Create(settings));
        return manager;
    }
}
