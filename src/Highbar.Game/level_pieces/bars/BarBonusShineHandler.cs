namespace ZelkGames;

/// <summary>The golden shine of a bar, shown only in bonus levels.</summary>
public sealed class BarBonusShineHandler : ZGBehaviour
{
    protected override void OnStart()
    {
        if (!PieceContext.IsBonusLevel) SceneObject.SetActive(false);
    }
}
