using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Analytics;

/// <summary>
/// The first analytics backend. Its SDK checks its dependencies in the background at start; the answer
/// is taken on the main thread. Until the check has succeeded events are dropped without a word; when it
/// fails the backend stays silent for the run.
/// </summary>
public class FirebaseAnalytics : BaseAnalyticsService
{
    private FirebaseSdk? _sdk;
    private FirebaseApp? _firebaseApp;
    private bool _isInitialized;

    public override string ServiceName => "Firebase Analytics";

    public bool IsInitialized => _isInitialized;

    /// <summary>The SDK (scene setting); by default one writing to the data folder.</summary>
    public FirebaseSdk Sdk => _sdk ??= new FirebaseSdk(Scene.Host.DataFolder, Scene.Host.Clock);

    public void SetSdk(FirebaseSdk sdk) => _sdk = sdk;

    public override bool IsAvailable() => true;

    public override void Init(IGameLogger logger)
    {
        base.Init(logger);
        Sdk.CheckAndFixDependenciesAsync().ContinueOnMainThread(this, (status, failure) =>
        {
            if (failure is null && status == DependencyStatus.Available)
            {
                _firebaseApp = Sdk.DefaultApp;
                _isInitialized = true;
                _logger?.Log("Firebase successfully initialized");
            }
            else
            {
                LogError("Could not resolve all Firebase dependencies: " + (failure is null ? status.ToString() : failure.Message));
            }
        });
    }

    public override void LogEvent(string category, string action, string value)
    {
        if (_isInitialized && _firebaseApp is not null)
        {
            Sdk.LogEvent(category, action, value);
        }
    }

    public override void ShowAd(string adReward) => LogEvent("Ads", "ShowAds", adReward);
}
