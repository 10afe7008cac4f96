namespace ZelkGames;

/// <summary>How a change of the gem balance is shown.</summary>
public enum CurrencySetType
{
    /// <summary>The visible counters count up or down to the new value.</summary>
    Animated = 0,
    /// <summary>The visible counters jump to the new value.</summary>
    Instant = 1,
    /// <summary>Gems fly from a point on the screen to the counter, which follows them.</summary>
    ZelkFlow = 2,
}
