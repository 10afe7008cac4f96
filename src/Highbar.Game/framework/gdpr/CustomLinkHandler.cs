using Highbar.Engine.Diagnostics;
using Highbar.Engine.Services;
using Highbar.Engine.UI;

namespace ZelkGames.Framework.GDPR;

/// <summary>
/// Opens the links of a rich text (privacy policy, terms) in the desktop's browser when they are
/// tapped. Only web addresses are opened; the opener refuses anything else.
/// </summary>
public sealed class CustomLinkHandler : ZGBehaviour, IPointerClickHandler
{
    private Text? text;

    protected override void OnCreate()
    {
        text = GetComponent<Text>();
        if (text is null) Log.Error($"CustomLinkHandler on '{Name}' has no text on its object");
    }

    public void OnPointerClick(PointerEventData pointer) => OpenLinkAt(pointer.Position);

    /// <summary>Opens the link under a window pixel; false when there is none or it was refused.</summary>
    public bool OpenLinkAt(System.Numerics.Vector2 pixel)
    {
        if (text is null || !text.FindLinkAt(pixel, out string id) || id.Length == 0) return false;
        return UrlOpener.Open(id);
    }
}
