namespace ZelkGames;

/// <summary>How the hanging controls shape the swing: a catch starts slow; rising above the bar switches to a fast state.</summary>
public enum HangingStates
{
    Slow = 0,
    LeftFast = 1,
    RightFast = 2,
}
