using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Cubefall.Engine;
using Nox.Game.Core;
using Nox.Game.DictionaryJson;

namespace Nox.Game;

/// <summary>
/// Turns the game dictionary into the one storable text (JSON, then UTF-8, then standard Base64) and
/// back, and keeps that text in the preferences store under "save". The cloud copy is the same text.
/// No error leaves this class: every failure is one logged line and an empty text or false.
/// </summary>
public class GameSavingLogic
{
    public const string SAVE_KEY = "save";

    /// <summary>Unreadable saves are kept under this prefix and a number; the game never deletes them.</summary>
    public const string UNREADABLE_SAVE_KEY_PREFIX = "save_unreadable_";

    private readonly TaggedLogger _log;

    /// <param name="store">The preferences store of the run (the scene host's).</param>
    public GameSavingLogic(IGameLogger logger, PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _log = TaggedLogger.For(this, logger);
        Store = store;
    }

    private PreferencesStore Store { get; }

    /// <summary>The storable text of the dictionary the producer makes, or "" when there is nothing to store or it failed.</summary>
    public virtual string SaveGameToString(Func<IDictionary<string, object?>?> saveToDictionaryAction)
    {
        IDictionary<string, object?>? data;
        try
        {
            data = saveToDictionaryAction();
        }
        catch (Exception e)
        {
            LogError("Save exception: " + e.Message + ". Stacktrace: " + e.StackTrace);
            return "";
        }

        if (data is null || data.Count == 0)
        {
            Log("Save data is null or empty");
            return "";
        }

        string json;
        try
        {
            json = Json.Serialize(data);
        }
        catch (Exception e)
        {
            LogError("Save exception. Json.Serialize. Message: " + e.Message + ". Stacktrace: " + e.StackTrace);
            return "";
        }

        if (json.Length == 0)
        {
            LogError("Json is empty");
            return "";
        }

        var saveString = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        Log("Finish SaveGame to string");
        return saveString;
    }

    /// <summary>Writes the text under "save" and flushes the store at once; an empty text writes nothing.</summary>
    public virtual void SaveGameToPrefs(string saveString)
    {
        if (string.IsNullOrEmpty(saveString))
        {
            Log("Skip saving because data is empty.");
            return;
        }

        try
        {
            var store = Store;
            store.SetString(SAVE_KEY, saveString);

            // A store may write in the background: the line comes when the text is on the disk.
            store.Save(failure =>
            {
                if (failure is not null)
                {
                    LogError("Save was not written: " + failure);
                }
                else
                {
                    // The length and a short hash let a reader of the log tell which save reached the disk.
                    Log("Save written: " + saveString.Length.ToString(CultureInfo.InvariantCulture) + " characters, hash " + ShortHash(saveString));
                }
            });
        }
        catch (Exception e)
        {
            LogError("Save exception: " + e.Message + ". Stacktrace: " + e.StackTrace);
        }
    }

    /// <summary>The first 16 hexadecimal digits of the SHA-256 of a storable text, as the log shows them.</summary>
    public static string ShortHash(string saveString) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(saveString)))[..16];

    /// <summary>
    /// Keeps the stored text under "save" beside it, under the first free key "save_unreadable_1",
    /// "save_unreadable_2", … (or the key that already holds the same text), and flushes the store, so
    /// that a new game can be saved under "save" without losing it. Returns the key, or null when the copy
    /// could not be made durable (the caller must then not write "save").
    /// </summary>
    public virtual string? KeepUnreadableSave()
    {
        try
        {
            var store = Store;
            for (var n = 1; ; n++)
            {
                var key = UNREADABLE_SAVE_KEY_PREFIX + n.ToString(CultureInfo.InvariantCulture);
                if (store.HasKey(key))
                {
                    if (store.HoldSameValue(key, SAVE_KEY))
                    {
                        return key;
                    }

                    continue;
                }

                // Kept whole, of the kind it was stored as (a number where the text belongs stays a number).
                if (!store.CopyValue(SAVE_KEY, key))
                {
                    store.SetString(key, "");
                }

                store.Save();
                store.WaitForWrites();
                if (store.SaveFailure is { } failure)
                {
                    store.DeleteKey(key);
                    LogError("The unreadable save could not be kept aside: " + failure);
                    return null;
                }

                Log("The unreadable save is kept under \"" + key + "\"");
                return key;
            }
        }
        catch (Exception e)
        {
            LogError("Keep exception: " + e.Message + ". Stacktrace: " + e.StackTrace);
            return null;
        }
    }

    /// <summary>
    /// Loads the stored game. True when there is no save (a first run) or it was loaded; false when a
    /// save exists but cannot be read, so that the caller can keep from overwriting it.
    /// </summary>
    public virtual bool TryLoadGameFromPrefs(Action<IDictionary<string, object?>> loadAction)
    {
        string text;
        try
        {
            // A value of another kind under "save" is no save this game wrote: it is unreadable, not absent.
            if (Store.KindOf(SAVE_KEY) is PreferenceKind.Integer or PreferenceKind.Float)
            {
                LogError("Load exception: the stored save is a number, not a text");
                return false;
            }

            text = Store.GetString(SAVE_KEY, "");
        }
        catch (Exception e)
        {
            LogError("Load exception: " + e.Message + ". Stacktrace: " + e.StackTrace);
            return false;
        }

        Log("Json: " + text);
        if (text.Length == 0)
        {
            Log("Save data is empty");
            return true;
        }

        return TryLoadGame(text, loadAction);
    }

    /// <summary>Decodes a storable text (from the store or the cloud) and hands its dictionary to <paramref name="loadAction"/>.</summary>
    public virtual bool TryLoadGame(string base64SaveJson, Action<IDictionary<string, object?>> loadAction)
    {
        try
        {
            var saveJson = Encoding.UTF8.GetString(Convert.FromBase64String(base64SaveJson));
            if (saveJson.Length == 0)
            {
                LogError("saveJson is empty");
                return false;
            }

            if (Json.Deserialize(saveJson, out var unreadNumber) is not IDictionary<string, object?> data)
            {
                Log("data is null");
                return false;
            }

            // The reader takes such a number as 0; a save never holds one, and loading it would lose the value.
            if (unreadNumber is not null)
            {
                LogError("Load exception: the save holds the number " + PrintableText.Of(unreadNumber.Length > 40 ? unreadNumber[..40] + "…" : unreadNumber) + ", which cannot be read");
                return false;
            }

            // A failure inside the load can leave the game partly loaded; the caller treats the whole load as failed.
            loadAction(data);
            Log("Loading progress finished");
            return true;
        }
        catch (Exception e)
        {
            LogError("Load exception: " + e.Message + ". Stacktrace: " + e.StackTrace);
            return false;
        }
    }

    private void Log(string message) => _log.Log(message);

    private void LogError(string message) => _log.LogError(message);
}
