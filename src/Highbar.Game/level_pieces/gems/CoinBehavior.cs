using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>A simpler pickup look: touched by anything, it stops drawing (the object and its collider stay).</summary>
public sealed class CoinBehavior : ZGBehaviour
{
#pragma warning disable IDE1006
    public SphereCollider? col;
#pragma warning restore IDE1006

    protected override void OnCreate() => col = GetComponent<SphereCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (meshRenderer is { } look) look.Enabled = false;
    }
}
