namespace Nox.Game.NativeSocial;

/// <summary>A record that turns itself into one text for the cloud and back.</summary>
public interface ICloudData
{
    string SaveToString();

    void LoadFromString(string stringData);
}

/// <summary>Sign-in to the platform's game services.</summary>
public interface ILoginService
{
    /// <summary>Raised with the result of a sign-in.</summary>
    event Action<bool>? SingedInEvent;

    void Initialize(bool useCloudSaves);

    void SignIn();

    void SignOut();

    bool IsSignedIn();
}

/// <summary>The platform's leaderboards.</summary>
public interface ILeaderboardService
{
    void SetLeaderboardScore(string leaderboardId, int score);

    void ShowLeaderboard(string leaderboardId);

    void ShowLeaderboard();
}

/// <summary>The platform's achievements; progress is a percentage, 100 meaning complete.</summary>
public interface IAchievementService
{
    void Initialize();

    void ShowAchievements();

    void Unlock(string achievementsId);

    void SetProgress(string achievementsId, float progress);
}

/// <summary>One text per player kept in the platform's cloud.</summary>
public interface ICloudService
{
    /// <summary>The cloud data can now be read and written.</summary>
    event Action? CloudDataLoadedEvent;

    /// <summary>The played time in whole seconds, stored with each save.</summary>
    Func<int>? GetPlayTimeAction { get; set; }

    void Initialize(Func<int> getPlayTimeAction);

    void RequestCloudData();

    void SaveToCloud(string dataString);

    /// <summary>The same write, telling <paramref name="committed"/> on the main thread whether the cloud took it.</summary>
    void SaveToCloud(string dataString, Action<bool> committed);

    void LoadFromCloud(Action<string> callback);

    void DeleteCloudData();
}
