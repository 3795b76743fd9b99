using System.Text;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;
using Nox.Game.NativeSocial;

/// <summary>
/// The record kept in the cloud: the game's whole save text, the match's score and the best score when
/// it was written, so that two copies compare without loading the save, and the number of the write
/// (<see cref="SaveCounter"/>) with the installation that made it and the seconds played, absent in records
/// of older builds, which ignore them. Its cloud text is the
/// record's dictionary as JSON, then UTF-8, then Base64.
/// </summary>
public sealed class CloudSaveData : ICloudData, IDictionarable
{
    public const string SAVE_STRING_KEY = "SaveString";
    public const string SCORE_KEY = "Score";
    public const string BEST_SCORE_KEY = "BestScore";
    public const string SAVE_COUNTER_KEY = "SaveCounter";
    public const string INSTALLATION_ID_KEY = "InstallationId";
    public const string PLAYED_SECONDS_KEY = "PlayedSeconds";

    public CloudSaveData()
    {
    }

    public CloudSaveData(string saveString, int score, int bestScore, int saveCounter = 0, string installationId = "", int playedSeconds = 0)
    {
        SaveString = saveString;
        Score = score;
        BestScore = bestScore;
        SaveCounter = saveCounter;
        InstallationId = installationId;
        PlayedSeconds = playedSeconds;
    }

    public string SaveString { get; set; } = "";

    public int Score { get; set; }

    public int BestScore { get; set; }

    /// <summary>Which write of the cloud copy this is (1, 2, …); 0 in a record of an older build.</summary>
    public int SaveCounter { get; set; }

    /// <summary>The installation that wrote the record ("" in a record of an older build).</summary>
    public string InstallationId { get; set; } = "";

    /// <summary>The seconds of play the saved game holds (its statistics), when it was written.</summary>
    public int PlayedSeconds { get; set; }

    /// <summary>Whether the record names the write that made it (installation and write number).</summary>
    public bool IsMarked => InstallationId.Length > 0 && SaveCounter > 0;

    public string SaveToString()
    {
        ConsoleLog.Log("CloudSaveData. SaveToString");
        try
        {
            var data = SaveToDictionary();
            if (data.Count == 0)
            {
                ConsoleLog.Log("Save data is null or empty");
                return "";
            }

            var json = Json.Serialize(data);
            if (json.Length == 0)
            {
                ConsoleLog.LogError("Json is empty");
                return "";
            }

            var text = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
            ConsoleLog.Log("CloudSaveData. SaveToString. Finished");
            return text;
        }
        catch (Exception e)
        {
            ConsoleLog.LogError("Save exception: " + e.Message + ". Stacktrace: " + e.StackTrace);
            return "";
        }
    }

    public void LoadFromString(string base64SaveJson)
    {
        if (string.IsNullOrEmpty(base64SaveJson))
        {
            ConsoleLog.Log("CloudSaveData. stringData is empty");
            return;
        }

        try
        {
            var bytes = Convert.FromBase64String(base64SaveJson);
            if (bytes.Length == 0)
            {
                ConsoleLog.Log("bytesData is null");
                return;
            }

            var json = Encoding.UTF8.GetString(bytes);
            if (json.Length == 0)
            {
                ConsoleLog.Log("saveJson is empty");
                return;
            }

            if (Json.Deserialize(json) is IDictionary<string, object?> { Count: > 0 } data)
            {
                LoadFromDictionary(data);
                ConsoleLog.Log("CloudSaveData. LoadFromString. Finished");
            }
            else
            {
                ConsoleLog.Log("data is null");
            }
        }
        catch (Exception e)
        {
            ConsoleLog.LogError("Load exception: " + e.Message + ". Stacktrace: " + e.StackTrace);
            ConsoleLog.Log("Loading is failed. Saving will be skip. All next progress will be lost.");
        }
    }

    public IDictionary<string, object?> SaveToDictionary()
    {
        var data = new SaveDictionary();
        data.SetString(SAVE_STRING_KEY, SaveString);
        data.SetInt(SCORE_KEY, Score);
        data.SetInt(BEST_SCORE_KEY, BestScore);
        data.SetInt(SAVE_COUNTER_KEY, SaveCounter);
        data.SetString(INSTALLATION_ID_KEY, InstallationId);
        data.SetInt(PLAYED_SECONDS_KEY, PlayedSeconds);
        return data;
    }

    public void LoadFromDictionary(IDictionary<string, object?>? data)
    {
        SaveString = data.GetString(SAVE_STRING_KEY, "");
        Score = data.GetInt(SCORE_KEY, 0);
        BestScore = data.GetInt(BEST_SCORE_KEY, 0);
        SaveCounter = data.GetInt(SAVE_COUNTER_KEY, 0);
        InstallationId = data.GetString(INSTALLATION_ID_KEY, "");
        PlayedSeconds = data.GetInt(PLAYED_SECONDS_KEY, 0);
    }
}
