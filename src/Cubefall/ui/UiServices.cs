/// <summary>The leaderboard as the menus open it: shows it, or starts sign-in when the player is not signed in.</summary>
public interface ILeaderboardService
{
    void ShowLeaderboard();
}
