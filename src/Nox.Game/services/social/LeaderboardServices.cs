using System.Globalization;
using Cubefall.Engine;

namespace Nox.Game.NativeSocial;

/// <summary>Leaderboards of the Android game-services client; report results are dropped.</summary>
public class AndroidLeaderboardService(LocalGameServices client) : ILeaderboardService
{
    public void SetLeaderboardScore(string leaderboardId, int score) => client.Leaderboards.ReportScore(score, leaderboardId, static _ => { });

    public void ShowLeaderboard(string leaderboardId) => client.ShowLeaderboardUI(leaderboardId);

    public void ShowLeaderboard() => client.ShowLeaderboardUI();
}

/// <summary>Leaderboards of the platform's social interface on iOS: only the screen of all boards can be opened.</summary>
public class IosLeaderboardService(LocalGameServices client) : ILeaderboardService
{
    public void SetLeaderboardScore(string leaderboardId, int score) => client.Leaderboards.ReportScore(score, leaderboardId, static _ => { });

    public void ShowLeaderboard(string leaderboardId)
    {
    }

    public void ShowLeaderboard() => client.ShowLeaderboardUI();
}

/// <summary>Leaderboards where the platform has none: every call is a log line.</summary>
public class DummyLeaderboardService : ILeaderboardService
{
    public void SetLeaderboardScore(string leaderboardId, int score) =>
        ConsoleLog.Log(string.Format(CultureInfo.InvariantCulture, "DummyLeaderboardService. SetLeaderboardScore '{0}' to {1}", leaderboardId, score));

    public void ShowLeaderboard(string leaderboardId) => ConsoleLog.Log("DummyLeaderboardService. ShowLeaderboard '" + leaderboardId + "'");

    public void ShowLeaderboard() => ConsoleLog.Log("DummyLeaderboardService. ShowLeaderboard");
}
