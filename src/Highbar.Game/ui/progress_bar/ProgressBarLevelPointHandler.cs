/*
 * Keeps one point's lit flag and paints its image to match; StageBarBuilder supplies both colours,
 * and the inherited Animate lights the point before its pop starts.
 */
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>A regular level's point: coloured lit or unlit.</summary>
public sealed class ProgressBarLevelPointHandler : ProgressBarPointBase
{
#pragma warning disable IDE1006
    public Color activeColor = Color.White;
    public Color inactiveColor = Color.Gray;
#pragma warning restore IDE1006

    public bool isActive { get; private set; }

    public override void SetActive(bool isActive)
    {
        this.isActive = isActive;
        if (image is { } target) target.Color = isActive ? activeColor : inactiveColor;
    }
}
