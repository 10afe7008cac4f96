using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// Where the screens ask for a rewarded advertisement. Until the ad service is connected no
/// video is ever ready and every request completes with false, so the offers show as
/// unavailable and change nothing.
/// </summary>
public static class RewardedVideo
{
    public const string SkipLevelPlacement = "skip_Level";
    public const string StageCompletePlacement = "stage_complete_extra_gem";
    public const string SecondChancePlacement = "second_chance";

    static RewardedVideo() => EngineRuntime.RegisterStaticReset(Disconnect);

    /// <summary>Whether a video could be shown now.</summary>
    public static Func<bool> IsReady { get; set; } = NeverReady;

    /// <summary>Shows a video for a placement; the callback gets true when it earned its reward.</summary>
    public static Action<string, Action<bool>> Show { get; set; } = NeverShown;

    public static void Request(string placement, Action<bool> onComplete) => Show(placement, onComplete);

    public static void Disconnect()
    {
        IsReady = NeverReady;
        Show = NeverShown;
    }

    private static bool NeverReady() => false;

    private static void NeverShown(string placement, Action<bool> onComplete) => onComplete(false);
}
