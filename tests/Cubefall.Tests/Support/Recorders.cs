using Nox.Game.Analytics;

namespace Cubefall.Tests.Support;

/// <summary>Counts the sound requests the board makes.</summary>
public sealed class RecordingAudio : GameAudioManager
{
    public int CantMoveCount { get; private set; }

    public int MergeCount { get; private set; }

    public override void PlayCantMove() => CantMoveCount++;

    public override void PlayMerge() => MergeCount++;
}

/// <summary>Counts the screens and windows the board and the game manager ask for.</summary>
public sealed class RecordingMenu : MainMenu
{
    public int GameOverWindowCount { get; private set; }

    public int MainMenuScreenCount { get; private set; }

    public int ContinueGameCount { get; private set; }

    public int RateWindowCount { get; private set; }

    public override void ShowGameOverWindow() => GameOverWindowCount++;

    public override void ShowMainMenuScreen() => MainMenuScreenCount++;

    public override void ContinueGame() => ContinueGameCount++;

    public override void ShowRateGameWindow() => RateWindowCount++;
}

/// <summary>An analytics backend that keeps every event it receives as "category|action|value".</summary>
public sealed class RecordingAnalyticsService : BaseAnalyticsService
{
    public List<string> Events { get; } = [];

    public override string ServiceName => "Recording";

    public override bool IsAvailable() => true;

    public override void LogEvent(string category, string action, string value) => Events.Add(category + "|" + action + "|" + value);

    public override void ShowAd(string adReward) => Events.Add("ShowAd|" + adReward);
}

/// <summary>Keeps every analytics event as "category|action|value" (a manager that needs no start).</summary>
public sealed class RecordingAnalytics : AnalyticsManager
{
    public List<string> Events { get; } = [];

    public override void LogEvent(string category, string action, string value) => Events.Add(category + "|" + action + "|" + value);

    public override void LogEvent(string category, string action, int value) =>
        LogEvent(category, action, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
