using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Services;
using Highbar.Engine.UI;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.framework.popups;

/// <summary>A popup that notes its start-up call and carries a close button on its card.</summary>
internal class TestPopup : PopupBase
{
    public int PreInits;
    public Button? closeButton;

    public override void OnPreInit()
    {
        PreInits++;
        closeButton?.OnClick.AddListener(() => Close(0));
    }
}

internal sealed class OtherPopup : TestPopup { }

/// <summary>Stands in for the desktop's browser.</summary>
internal sealed class RecordingLauncher : IUrlLauncher
{
    public readonly List<string> Opened = new();

    public bool Launch(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return true;
    }
}

/// <summary>
/// A window of 1080×1920 pixels (one interface unit per pixel), a popup manager over a canvas and
/// templates for test popups: a dimmed backdrop that closes on a tap, and a card with a close button.
/// </summary>
public abstract class PopupTest : GameTest
{
    protected const int Width = 1080;
    protected const int Height = 1920;
    protected static readonly Vector2 Center = new(Width / 2f, Height / 2f);
    /// <summary>A point on the backdrop, off the card.</summary>
    protected static readonly Vector2 OffCard = new(60, 60);
    /// <summary>Where the card's close button sits.</summary>
    protected static readonly Vector2 OnCloseButton = Center + new Vector2(0, 150);

    internal readonly RecordingLauncher Browser = new();

    protected PopupTest()
    {
        InputSystem.Current.SetScreenSize(Width, Height);
        UrlOpener.Launcher = Browser;
    }

    internal static PopupTemplate TemplateFor<T>(float backdropAlpha = 0.6f, bool fullScreen = false) where T : TestPopup, new() =>
        PopupTemplate.Of<T>(typeof(T).Name, root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            var backdrop = UIFactory.CreateImage("Backdrop", root.Transform, Vector2.Zero, new Color(0, 0, 0.1f, backdropAlpha));
            backdrop.RectTransform.Stretch();
            var backdropButton = backdrop.SceneObject.AddComponent<Button>();
            var content = UIFactory.CreateImage("Card", root.Transform, new Vector2(600, 500), Color.White);
            var close = UIFactory.CreateButton("Close", content.Transform, new Vector2(200, 100), Color.White, "x", position: new Vector2(0, 150));
            var popup = root.AddComponent<T>();
            popup.background = backdrop;
            popup.backgroundButton = backdropButton;
            popup.popupContent = content.SceneObject;
            popup.isFullScreen = fullScreen;
            popup.closeButton = close;
        });

    /// <summary>A popup manager on a canvas with the given templates.</summary>
    internal static PopupManager Manager(params PopupTemplate[] templates)
    {
        var canvas = Canvas.Create("Popups", 200);
        var layer = UIFactory.CreateElement("PopupManager", canvas.Transform, Vector2.Zero);
        layer.Stretch();
        var manager = layer.SceneObject.AddComponent<PopupManager>();
        manager.popupTemplates.AddRange(templates);
        return manager;
    }

    protected void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>A press and release at a window pixel, after the interface has been laid out.</summary>
    protected void Tap(Vector2 pixel)
    {
        Frame();
        EventSystem.Tap(pixel);
        Frame();
    }
}
