using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace Highbar.Engine.Services.Ads;

/// <summary>
/// The banner on screen: a strip across the bottom (or top) of the window on a canvas of its
/// own above every other, in window pixels. It takes touches like any element, so the game's
/// pointer-over test keeps a tap on the banner from reaching play, and a tap is a click.
/// It lives in the persistent scene: the banner stays while the game's scenes come and go.
/// </summary>
internal sealed class BannerStrip
{
    /// <summary>Above the game's canvases; full-window ads draw above this again.</summary>
    public const int SortOrder = 30000;

    // The action pill's width in strip heights.
    private const float ActionWidth = 1.6f;

    private static readonly Color Background = Color.FromHex("#1D1F3A");
    private static readonly Color Badge = Color.FromHex("#FFD24A");
    private static readonly Color Accent = Color.FromHex("#3FD6B0");

    // One label per network that filled a banner: a refresh in play switches between them without building one.
    private static readonly Dictionary<string, string> labels = new(8);

    private readonly SceneObject root;
    private readonly RectTransform strip;
    private readonly RectTransform badge;
    private readonly Text badgeText;
    private readonly Text label;
    private readonly RectTransform action;
    private readonly Text actionText;
    private float height = -1;
    private string filledBy = "\0";

    public BannerStrip(string adUnit, BannerPosition position, Action onClick)
    {
        var canvas = Canvas.Create("Ad Banner " + adUnit, SortOrder);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.PixelScale = 1;
        root = canvas.SceneObject;
        EngineRuntime.Current.Scenes.MoveToPersistent(root);

        var image = UIFactory.CreateImage("Strip", root.Transform, Vector2.Zero, Background);
        strip = image.RectTransform;
        float edge = position == BannerPosition.TopCenter ? 1 : 0;
        strip.Set(new Vector2(0, edge), new Vector2(1, edge), new Vector2(0.5f, edge), Vector2.Zero, Vector2.Zero);
        var button = image.SceneObject.AddComponent<Button>();
        button.Transition = SelectableTransition.None;
        button.OnClick.AddListener(onClick);

        var badgeImage = UIFactory.CreateImage("Badge", strip.Transform, Vector2.Zero, Badge, ImageShape.RoundedRectangle);
        badgeImage.RaycastTarget = false;
        badge = badgeImage.RectTransform;
        badgeText = UIFactory.CreateLabel("Badge Label", badge.Transform, "Ad", 10, Background);

        label = UIFactory.CreateText("Label", strip.Transform, "", 10, Color.White, Vector2.Zero);
        label.Alignment = Alignment.MiddleLeft;
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;

        var actionImage = UIFactory.CreateImage("Action", strip.Transform, Vector2.Zero, Accent, ImageShape.Capsule);
        actionImage.RaycastTarget = false;
        action = actionImage.RectTransform;
        actionText = UIFactory.CreateLabel("Action Label", action.Transform, "Open", 10, Background);
    }

    public bool Visible => root.ActiveSelf;

    public void Show(bool visible)
    {
        if (root.ActiveSelf != visible) root.SetActive(visible);
    }

    /// <summary>Sizes the strip and its parts to a height in window pixels.</summary>
    public void SetHeight(float pixels)
    {
        if (pixels == height) return;
        height = pixels;
        float h = pixels;
        strip.SizeDelta = new Vector2(0, h);
        float pad = h * 0.18f;
        badge.Pin(new Vector2(0, 0.5f), new Vector2(h * 0.9f, h * 0.5f), new Vector2(pad, 0));
        badgeText.FontSize = h * 0.32f;
        label.FontSize = h * 0.3f;
        float left = h * 0.9f + pad * 2, right = ActionWidth * h + pad * 2;
        label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-left - right, 0), new Vector2((left - right) * 0.5f, 0));
        action.Pin(new Vector2(1, 0.5f), new Vector2(ActionWidth * h, h * 0.6f), new Vector2(-pad, 0));
        actionText.FontSize = h * 0.3f;
    }

    public void SetFilledBy(string network)
    {
        if (network == filledBy) return;
        filledBy = network;
        label.Value = LabelFor(network);
    }

    /// <summary>Makes the labels of the networks that may fill it now, with the strip, not at a refresh in play.</summary>
    public static void PrepareLabels(IReadOnlyList<MediatedNetwork> networks)
    {
        for (int i = 0; i < networks.Count; i++) LabelFor(networks[i].Name);
    }

    private static string LabelFor(string network)
    {
        if (!labels.TryGetValue(network, out var text))
            labels[network] = text = network.Length > 0 ? "Simulated banner \u00b7 " + network : "Simulated banner";
        return text;
    }

    public void Destroy() => EngineObject.Destroy(root);
}
