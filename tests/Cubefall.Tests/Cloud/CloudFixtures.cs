using System.Text;
using Cubefall.Engine;
using Cubefall.Tests.UI;
using Nox.Game.DictionaryJson;

namespace Cubefall.Tests.Cloud;

/// <summary>Another device of the same player: a bare game-services client on the shared cloud folder that writes and reads the saved game.</summary>
public sealed class CloudDevice : IDisposable
{
    private readonly LocalGameServices _client;

    public CloudDevice(string cloudFolder)
    {
        _client = new LocalGameServices(new LocalGameServicesSettings { CloudFolder = cloudFolder });
        _client.Authenticate(silent: true, _ => { });
        _client.Settle();
    }

    public LocalGameServices Client => _client;

    /// <summary>Commits <paramref name="text"/> as the cloud copy.</summary>
    public void Write(string text)
    {
        SavedGameMetadata? meta = null;
        _client.SavedGames.OpenWithAutomaticConflictResolution("cloudSaveData", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (_, m) => meta = m);
        _client.Settle();
        var status = SavedGameRequestStatus.InternalError;
        _client.SavedGames.CommitUpdate(meta!, new SavedGameMetadataUpdate(TimeSpan.FromSeconds(1), "other device"), Encoding.UTF8.GetBytes(text), (s, _) => status = s);
        _client.Settle();
        Assert.Equal(SavedGameRequestStatus.Success, status);
    }

    public string Read()
    {
        SavedGameMetadata? meta = null;
        _client.SavedGames.OpenWithAutomaticConflictResolution("cloudSaveData", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (_, m) => meta = m);
        _client.Settle();
        byte[]? bytes = null;
        _client.SavedGames.ReadBinaryData(meta!, (_, b) => bytes = b);
        _client.Settle();
        return Encoding.UTF8.GetString(bytes ?? []);
    }

    public CloudSaveData ReadRecord()
    {
        var record = new CloudSaveData();
        record.LoadFromString(Read());
        return record;
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>Helpers for the cloud tests: a shared cloud folder, game scenes on it, save texts and frame waits.</summary>
public static class CloudTest
{
    public static string NewCloudFolder() => Directory.CreateTempSubdirectory("cubefall-cloud-game-").FullName;

    public static LocalGameServicesSettings Account(string folder, bool silentFails = false, bool interactiveFails = false) =>
        new() { CloudFolder = folder, PlayerName = "Ada", SilentSignInFails = silentFails, InteractiveSignInFails = interactiveFails };

    /// <summary>A game save text with these numbers and no board.</summary>
    public static string SaveText(int score, int bestScore, int maxCubeType = 0)
    {
        var data = new SaveDictionary();
        data.SetInt("score", score);
        data.SetInt("bestScore", bestScore);
        data.SetInt("maxCubeType", maxCubeType);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(Json.Serialize(data)));
    }

    /// <summary>A game scene on the shared folder, started and signed in (its first cloud look done).</summary>
    public static UiGameScene Start(string folder, MemoryPreferencesStore? store = null, bool silentFails = false, bool interactiveFails = false, int seed = 1)
    {
        var t = new UiGameScene(seed, store, gameServices: Account(folder, silentFails, interactiveFails));
        t.Tick(8);
        return t;
    }

    /// <summary>Sets the match's score and the best score (and the highest cube) by hand.</summary>
    public static void SetScores(GameManager game, int score, int bestScore, int maxCubeType = 0)
    {
        game.ResetCurrentMatchProgress();
        game.AddScore(bestScore);
        game.RefreshScore();
        game.ResetCurrentMatchProgress();
        game.AddScore(score);
        if (maxCubeType > 0)
        {
            game.SetMaxCubeType(maxCubeType, "x");
        }
    }

    /// <summary>The app goes to the background and comes back; the frames after let the cloud round trip finish.</summary>
    public static void PauseAndResume(UiGameScene t)
    {
        t.Scene.NotifyApplicationPause(true);
        t.Scene.NotifyApplicationPause(false);
        t.Tick(8);
    }
}
