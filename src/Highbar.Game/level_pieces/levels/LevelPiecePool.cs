using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// The pool items of the level pieces: gems and finish boxes. The game scene's pool carries them;
/// a level scene built where there is no pool (a level on its own) brings a pool of its own.
/// </summary>
public static class LevelPiecePool
{
    public const int ZelkCopies = 80;
    /// <summary>The largest finish stack the finish picks from places 140 boxes.</summary>
    public const int BoxCopies = 140;

    /// <summary>The items, made from the registered templates; both may grow when every copy is in use.</summary>
    public static IReadOnlyList<ObjectPoolItem> Items(TemplateRegistry templates)
    {
        LevelPieceTemplates.Register(templates);
        return
        [
            ObjectPoolItem.Of<ZelkObject>(templates.Get(ZelkTemplates.Zelk), ZelkCopies, shouldExpand: true),
            ObjectPoolItem.Of<FinishBox>(templates.Get(FinishBoxTemplate.Name), BoxCopies, shouldExpand: true),
        ];
    }

    /// <summary>Adds the items to a pool that has not started yet (a started pool makes no copies of items added later).</summary>
    public static void AddTo(ObjectPooler pool, TemplateRegistry templates)
    {
        foreach (var item in Items(templates))
        {
            bool present = false;
            foreach (var existing in pool.ItemsToPool) present |= existing.ClassName == item.ClassName;
            if (!present) pool.ItemsToPool.Add(item);
        }
    }

    /// <summary>A new root object with a pool carrying the items, in the scene being built.</summary>
    public static ObjectPooler Create()
    {
        var pool = new SceneObject(nameof(ObjectPooler)).AddComponent<ObjectPooler>();
        AddTo(pool, EngineRuntime.Current.Templates);
        return pool;
    }

    /// <summary>The pool in use, or a new one when there is none.</summary>
    public static ObjectPooler Ensure() => ObjectPooler.Instance ?? Create();
}
