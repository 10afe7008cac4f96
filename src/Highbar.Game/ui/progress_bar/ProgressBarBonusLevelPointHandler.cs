using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The bonus level's point: a different look when lit, and a shine while it is.</summary>
public sealed class ProgressBarBonusLevelPointHandler : ProgressBarPointBase
{
#pragma warning disable IDE1006
    /// <summary>The looks of the point; the icon sets have no sprites, so a look is a shape and colour.</summary>
    public PointLook activeSprite = new(ImageShape.Star, Highbar.Engine.Core.Color.White);
    public PointLook inactiveSprite = new(ImageShape.Star, Highbar.Engine.Core.Color.Gray);
    public ParticleSystem? shineParticles;
    /// <summary>The picture recoloured by the looks; the point's own image when not set (set it when the shine sits behind the picture).</summary>
    public Image? icon;
    public bool isActive;
#pragma warning restore IDE1006

    public override void SetActive(bool isActive)
    {
        this.isActive = isActive;
        var look = isActive ? activeSprite : inactiveSprite;
        if ((icon ?? image) is { } target)
        {
            target.Shape = look.Shape;
            target.Color = look.Color;
        }
        ApplyShine();
    }

    protected override void OnEnable() => ApplyShine();

    private void ApplyShine()
    {
        if (shineParticles is null) return;
        if (isActive) shineParticles.Play();
        else
        {
            shineParticles.Stop();
            shineParticles.Clear();
        }
    }
}

/// <summary>How a point is drawn: an icon shape in a colour.</summary>
public readonly record struct PointLook(ImageShape Shape, Highbar.Engine.Core.Color Color);
