namespace ZelkGames.Framework.Analytics;

/// <summary>The leaderboard adapter; there is no leaderboard service on the desktop, so its operations do nothing.</summary>
public sealed class GameCenterManager : MonoSingleton<GameCenterManager>
{
    /// <summary>Store leaderboard identifiers, settings of the build.</summary>
    public string LeaderboardIdIOS = "";
    public string LeaderboardIdAndroid = "";

    public bool IsLoginSuccessful { get; private set; }

#pragma warning disable IDE1006
    public string leaderboardId => LeaderboardIdAndroid;
#pragma warning restore IDE1006

    public override void Init() { }

    public void AuthenticateUser() { }

    public void PostScoreOnLeaderBoard(long myScore) { }

    public void ShowLeaderboard() { }

    /// <summary>Where an authentication result would arrive.</summary>
    public void OnAuthenticated(bool success) => IsLoginSuccessful = success;
}
