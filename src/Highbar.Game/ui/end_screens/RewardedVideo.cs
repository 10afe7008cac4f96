using Highbar.Engine.Core;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// Where the screens ask for a rewarded advertisement: the framework's ad operations, which
/// without an ad service have no video ready and complete every request with false, so the
/// offers show as unavailable and change nothing. Tests put their own videos here.
/// </summary>
public static class RewardedVideo
{
    public const string SkipLevelPlacement = "skip_Level";
    public const string StageCompletePlacement = "stage_complete_extra_gem";
    public const string SecondChancePlacement = "second_chance";

    static RewardedVideo() => EngineRuntime.RegisterStaticReset(UseFramework);

    /// <summary>Whether a video could be shown now.</summary>
    public static Func<bool> IsReady { get; set; } = FrameworkReady;

    /// <summary>Shows a video for a placement; the callback gets true when it earned its reward.</summary>
    public static Action<string, Action<bool>> Show { get; set; } = FrameworkShow;

    public static void Request(string placement, Action<bool> onComplete) => Show(placement, onComplete);

    public static void UseFramework()
    {
        IsReady = FrameworkReady;
        Show = FrameworkShow;
    }

    private static bool FrameworkReady() => ZelkFramework.HasRewardedVideo();

    private static void FrameworkShow(string placement, Action<bool> onComplete) => ZelkFramework.ShowRewardedVideo(placement, onComplete);
}
