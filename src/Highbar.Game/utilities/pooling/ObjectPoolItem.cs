using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// One template of the pool: what to copy, how many copies to make at start, an optional key
/// that tells apart several templates of the same class, and whether more may be made when
/// every copy is in use. <see cref="PooledClass"/> is the class of the pooled component on the
/// template's root; <see cref="Of{T}"/> fills it in.
/// </summary>
public sealed record ObjectPoolItem
{
    public Template? ObjectToPool { get; init; }
    public Type? PooledClass { get; init; }
    public int AmountToPool { get; init; }
    public string Key { get; init; } = "";
    public bool ShouldExpand { get; init; }

    public static ObjectPoolItem Of<T>(Template template, int amountToPool, string key = "", bool shouldExpand = false)
        where T : PoolableObject => new()
        {
            ObjectToPool = template,
            PooledClass = typeof(T),
            AmountToPool = amountToPool,
            Key = key,
            ShouldExpand = shouldExpand,
        };

    /// <summary>The full name the pool files this item's copies under.</summary>
    public string? ClassName => PooledClass?.FullName;

    public override string ToString() => ObjectToPool is null ? nameof(ObjectPoolItem) : ObjectToPool + "Key: " + Key;
}
