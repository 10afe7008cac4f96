namespace ZelkGames;

/// <summary>Animates nothing; holds the panel's show or hide for a set time.</summary>
public sealed class UIFadeDelay : UIFadeBase
{
#pragma warning disable IDE1006
    public float appearDelay;
    public float disappearDelay;
#pragma warning restore IDE1006

    // The initial delay is deliberately not added: this element measures from the call.
    public override float Appear(float initialDelay, bool isInstant) => isInstant ? 0f : appearDelay;

    public override float Disappear(bool isInstant) => isInstant ? 0f : disappearDelay;
}
