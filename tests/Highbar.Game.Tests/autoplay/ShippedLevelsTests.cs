using Highbar.Game.Tests.framework;
using Xunit;
using ZelkGames;

namespace Highbar.Game.Tests.autoplay;

/// <summary>The built-in player over every shipped level of the game, as the executable runs it: each is won within three attempts.</summary>
public sealed class ShippedLevelsTests : FrameworkTest
{
    public const int AttemptsAllowed = 3;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 24; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_shipped_level_is_won_within_three_attempts(int level)
    {
        var recorder = Play(level);
        Assert.True(HasWin(recorder), $"level {level}: {string.Join(", ", recorder.Attempts.Select(a => $"id {a.Id} {a.Result}"))}");
    }

    /// <summary>
    /// A repeatable level coming back late, when the helping hand has shrunk to little: its bars must be
    /// in reach of a swing on their own (level 12's bars that give way once dropped the gymnast too far
    /// below the next bar).
    /// </summary>
    [Theory]
    [InlineData(43, 12)]
    public void A_late_repeat_is_won_within_three_attempts(int level, int sceneId)
    {
        var recorder = Play(level);
        Assert.Equal(sceneId, recorder.Attempts[0].Id);
        Assert.True(HasWin(recorder), $"level {level}: {string.Join(", ", recorder.Attempts.Select(a => $"id {a.Id} {a.Result}"))}");
    }

    private RunRecorder Play(int level)
    {
        var recorder = ShippedGameRun.Start(Runtime, level, AttemptsAllowed);
        FramesUntil(() => recorder.Attempts.Count >= AttemptsAllowed || HasWin(recorder), timeoutSeconds: 240);
        return recorder;
    }

    private static bool HasWin(RunRecorder recorder)
    {
        foreach (var a in recorder.Attempts) if (a.Result == "won") return true;
        return false;
    }
}
