namespace ZelkGames;

/// <summary>How the built-in player plays: its release window, its reach distance, its patience and its answers on the screens.</summary>
public sealed record AutoPlaySettings
{
    public const string ContentPath = "settings/autoplay.json";

    /// <summary>Release while swinging forward between these angles around the bar (degrees, −90 straight below).</summary>
    public float ReleaseFromAngle { get; init; } = -62f;
    public float ReleaseToAngle { get; init; } = -28f;
    /// <summary>Random shift of the window per swing, in degrees either way.</summary>
    public float ReleaseJitter { get; init; } = 4f;
    /// <summary>The swing speed (units/s) worth letting go at; after <see cref="MaxHangSeconds"/> any speed will do.</summary>
    public float ReleaseSpeed { get; init; } = 6.5f;
    public float MinHangSeconds { get; init; } = 0.9f;
    /// <summary>Let go once the arc from here passes this close to the next bar (units)...</summary>
    public float ArcTolerance { get; init; } = 1f;
    /// <summary>...and only while the body is between these angles around the bar.</summary>
    public float ArcFromAngle { get; init; } = -85f;
    public float ArcToAngle { get; init; } = -5f;
    /// <summary>...and only if the arc meets the bar within this many seconds.</summary>
    public float MaxFlightSeconds { get; init; } = 1.6f;
    public float MaxHangSeconds { get; init; } = 6f;
    /// <summary>Toward the finish platform, let go in the usual window once the body would come down this close to its landing spot (units).</summary>
    public float LandingTolerance { get; init; } = 2.5f;
    /// <summary>Reach for a bar once the hands are this close to it; tucked, the catch volume is largest at the spine, so reach late.</summary>
    public float ReachDistance { get; init; } = 1.2f;
    /// <summary>...but stay tucked while the chest is this close to it and closer than the hands: tucked, the chest catches.</summary>
    public float TuckCatchDistance { get; init; } = 1.2f;
    /// <summary>Tuck this long after letting go, whatever is near.</summary>
    public float TuckSeconds { get; init; } = 0.1f;
    /// <summary>Hands closer than this to a grip count as holding it.</summary>
    public float HoldDistance { get; init; } = 0.35f;
    /// <summary>Real seconds from a screen's button becoming ready to the tap on it.</summary>
    public float ButtonDelay { get; init; } = 0.5f;
    /// <summary>Watch the video of a second-chance offer when one is ready (else decline it).</summary>
    public bool TakeSecondChance { get; init; } = true;
}
