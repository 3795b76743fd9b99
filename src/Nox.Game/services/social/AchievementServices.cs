using System.Globalization;
using Cubefall.Engine;

namespace Nox.Game.NativeSocial;

/// <summary>Achievements of the Android game-services client; an unlock is progress 100.</summary>
public class AndroidAchievementService(LocalGameServices client) : IAchievementService
{
    public void Initialize()
    {
    }

    public void ShowAchievements() => client.ShowAchievementsUI();

    public void Unlock(string achievementsId) => SetProgress(achievementsId, 100f);

    public void SetProgress(string achievementsId, float progress) => client.Achievements.ReportProgress(achievementsId, progress, static _ => { });
}

/// <summary>Achievements of the platform's social interface on iOS; an unlock is progress 100.</summary>
public class IosAchievementService(LocalGameServices client) : IAchievementService
{
    public void Initialize()
    {
    }

    public void ShowAchievements() => client.ShowAchievementsUI();

    public void Unlock(string achievementsId) => SetProgress(achievementsId, 100f);

    public void SetProgress(string achievementsId, float progress) => client.Achievements.ReportProgress(achievementsId, progress, static _ => { });
}

/// <summary>Achievements where the platform has none: every call is a log line.</summary>
public class DummyAchievementService : IAchievementService
{
    public void Initialize() => ConsoleLog.Log("DummyAchievementService. Initialize");

    public void ShowAchievements() => ConsoleLog.Log("DummyAchievementService. ShowAchievements");

    public void Unlock(string achievementsId) => ConsoleLog.Log("DummyAchievementService. Unlock '" + achievementsId + "'");

    public void SetProgress(string achievementsId, float progress) =>
        ConsoleLog.Log(string.Format(CultureInfo.InvariantCulture, "DummyAchievementService. SetProgress '{0}' to {1}", achievementsId, progress));
}
