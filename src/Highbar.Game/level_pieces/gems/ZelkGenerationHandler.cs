namespace ZelkGames;

/// <summary>
/// A gem point: when it starts, it takes a gem from the pool and hangs it here, spinning. Outside
/// bonus levels it makes none while the remote switch "is_generating_zelk" is off.
/// </summary>
public sealed class ZelkGenerationHandler : ZGBehaviour
{
#pragma warning disable IDE1006
    /// <summary>The gem this point produced, if any.</summary>
    public ZelkObject? zelk;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        if (!PieceContext.IsBonusLevel && !PieceContext.IsGeneratingZelk) return;
        var gem = ObjectPooler.Instance?.GetPooledObject<ZelkObject>("");
        if (gem is null) return;
        zelk = gem;
        gem.Transform.SetParent(Transform, worldPositionStays: false);
        gem.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        gem.StartAnimation();
    }
}
