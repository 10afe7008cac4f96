namespace ZelkGames;

/// <summary>Takes every pooled object back when its scene starts, so the scene begins with the whole pool free.</summary>
public sealed class ObjectPoolerCleaner : ZGBehaviour
{
    protected override void OnCreate() => ObjectPooler.CallAllPooledObjects(true);
}
