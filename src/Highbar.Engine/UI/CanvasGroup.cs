using Highbar.Engine.Core;

namespace Highbar.Engine.UI;

/// <summary>
/// One opacity and two input switches for a whole subtree: alpha multiplies into every
/// graphic below (and with the groups above), <see cref="Interactable"/> off disables every
/// button, toggle, field and scroll view below, and <see cref="BlocksRaycasts"/> off lets
/// touches pass through the subtree to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the children of its element to the element's rectangle (drawing and touches alike).</summary>
public sealed class RectMask : Component
{
}
