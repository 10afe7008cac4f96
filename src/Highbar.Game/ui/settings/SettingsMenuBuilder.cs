using System.Numerics;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The settings menu: a round gear button and, below it, the child buttons that pop out when it
/// is tapped (the vibration switch in this game). Placed by the caller, which pins the returned
/// element where the screen wants it.
/// </summary>
public static class SettingsMenuBuilder
{
    private static Sprite? hapticOff;

    static SettingsMenuBuilder() => EngineRuntime.RegisterStaticReset(() => hapticOff = null);

    public static SettingsHandler Build(Transform parent, ContentLibrary content) =>
        Build(parent, AuthoredRecord.Load<SettingsMenuSettings>(content, SettingsMenuSettings.ContentPath));

    public static SettingsHandler Build(Transform parent, SettingsMenuSettings settings)
    {
        float size = settings.ButtonSize;
        var menu = UIFactory.CreateElement("Settings Menu", parent, new Vector2(size, size));

        // Children first: the settings button is drawn over the buttons tucked behind it.
        var (haptic, hapticIcon) = RoundButton("Haptic Button", menu.Transform, size, settings.ChildButtonColor, settings.IconColor, ImageShape.Vibrate);
        haptic.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -(size + settings.Spacing));
        var (gear, gearIcon) = RoundButton("Settings Button", menu.Transform, size, settings.ButtonColor, settings.IconColor, ImageShape.Gear);

        var handler = menu.SceneObject.AddComponent<SettingsHandler>();
        handler.buttonPopSpeed = settings.ButtonPopSpeed;
        handler.buttonPopDelay = settings.ButtonPopDelay;
        handler.settingsButton = gear;
        handler.settingsButtonImage = gearIcon;
        handler.settingsClosedImage = ShapeSprites.Icon(ImageShape.Gear);
        handler.settingsOpenImage = ShapeSprites.Icon(ImageShape.Cross);
        handler.hapticButton = haptic;
        handler.hapticButtonImage = hapticIcon;
        handler.hapticEnabledImage = ShapeSprites.Icon(ImageShape.Vibrate);
        handler.hapticDisabledImage = hapticOff ??= SlashedIcon.Of(ShapeSprites.Icon(ImageShape.Vibrate)!);
        return handler;
    }

    private static (Button Button, Image Icon) RoundButton(string name, Transform parent, float size, Color color, Color iconColor, ImageShape icon)
    {
        var disc = UIFactory.CreateImage(name, parent, new Vector2(size), color, ImageShape.Circle);
        var button = disc.SceneObject.AddComponent<Button>();
        var glyph = UIFactory.CreateImage("Icon", disc.Transform, new Vector2(size * 0.56f), iconColor);
        glyph.Sprite = ShapeSprites.Icon(icon);
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        return (button, glyph);
    }
}
