using System.Numerics;
using Highbar.Engine.Randomness;

namespace ZelkGames;

/// <summary>
/// The box stack at the finish: built at start in a random pattern (a prism three times in five),
/// held still until the character reaches the finish platform, then knocked about by it. In bonus
/// levels a column of gems stands in front of it.
/// </summary>
public sealed class FinishBoxesHandler : BoxHandler
{
    public const float BonusZelkStep = 0.5f;
    public const float BonusZelkForward = -0.7f;
    /// <summary>Bonus gems hang on the grip line whatever the stack's own x.</summary>
    public const float BonusZelkX = 1f;

    /// <summary>The patterns drawn from at start, each entry equally likely.</summary>
    public static readonly string[] StartPatterns = [BoxPatterns.RightTriangle, BoxPatterns.Tower, BoxPatterns.Prism, BoxPatterns.Prism, BoxPatterns.Prism];

    private EventDelegateManager? hub;

    /// <summary>The bonus gems of the last layout.</summary>
    public List<ZelkObject> BonusZelks { get; } = new();

    protected override void OnStart()
    {
        CreateBoxes(Vector3.Zero, StartPatterns[Rng.Range(0, StartPatterns.Length)]);
        SleepBoxes();
        hub = EventDelegateManager.Instance;
        if (hub != null) hub.OnFinishPlatformReached += AwakenBoxes;
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.OnFinishPlatformReached -= AwakenBoxes;
        hub = null;
    }

    /// <summary>Lays out at the local origin whatever the position asked, then the bonus gems.</summary>
    public override BoxDimensions CreateBoxes(Vector3 position, string pattern, int? faces = null, int? columns = null, int? rows = null)
    {
        var size = base.CreateBoxes(Vector3.Zero, pattern, faces, columns, rows);
        CreateBonusZelks(size.rows, spacing.height);
        return size;
    }

    /// <summary>One gem per layer of the stack, half a unit apart, just in front of it; bonus levels only.</summary>
    private void CreateBonusZelks(int rows, float boxHeight)
    {
        BonusZelks.Clear();
        if (!PieceContext.IsBonusLevel) return;
        var pool = ObjectPooler.Instance;
        if (pool is null) return;
        var origin = Transform.Position;
        for (int i = 1; i <= rows; i++)
        {
            var gem = pool.GetPooledObject<ZelkObject>("");
            if (gem is null) return;
            gem.Transform.SetParent(Transform, worldPositionStays: false);
            gem.Transform.Position = new Vector3(BonusZelkX, origin.Y + i * boxHeight, origin.Z + BonusZelkForward);
            gem.Transform.LocalRotation = Quaternion.Identity;
            gem.StartAnimation();
            BonusZelks.Add(gem);
        }
    }
}
