using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>A fixed slow motion for a toggle control; the fixed step is left alone on purpose.</summary>
public sealed class SlowmoToggler : ZGBehaviour
{
    public const float SlowTimeScale = 0.25f;

    public void Slowmo(bool slowmo) => Time.TimeScale = slowmo ? SlowTimeScale : 1f;
}
