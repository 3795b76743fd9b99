using Nox.Game.Core;
using Nox.Game.DictionaryJson;

namespace Nox.Game.OurGames;

/// <summary>
/// The loaded catalog: the maker's games in catalog order, without this game's own entry and without
/// entries that have no store page.
/// </summary>
public sealed class GamesDataContainer : IDictionarable
{
    private readonly string _gameName;
    private readonly TaggedLogger _log;

    public GamesDataContainer(string gameName, IGameLogger? logger)
    {
        _gameName = gameName;
        _log = TaggedLogger.For(this, logger);
    }

    public List<GameData> Games { get; private set; } = [];

    /// <summary>Whether the last load succeeded.</summary>
    public bool IsSuccessLoaded { get; private set; }

    /// <summary>Loads the catalog from its JSON text; false (and the reason logged) when it cannot be read.</summary>
    public bool TryLoadFromJson(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            _log.LogError("saveJson is empty");
            return false;
        }

        try
        {
            if (Json.Deserialize(text) is not IDictionary<string, object?> data)
            {
                _log.Log("data is null");
                return false;
            }

            LoadFromDictionary(data);
        }
        catch (Exception e)
        {
            _log.LogError("Load exception: " + e.Message + ". Stacktrace: " + e.StackTrace);
            return false;
        }

        _log.Log("Loading is finished");
        IsSuccessLoaded = true;
        return true;
    }

    /// <summary>Reads the entries; a "Game" + i missing below "GamesCount" throws, keeping the entries read so far.</summary>
    public void LoadFromDictionary(IDictionary<string, object?>? data)
    {
        var count = data.GetInt("GamesCount", 0);
        Games.Clear();
        for (var i = 0; i < count; i++)
        {
            var key = "Game" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (data is null || !data.TryGetValue(key, out var value))
            {
                throw new KeyNotFoundException($"The catalog has no entry '{key}' of its {count}.");
            }

            var game = new GameData();
            game.LoadFromDictionary(value as IDictionary<string, object?>);
            if (game.GameName != _gameName && !string.IsNullOrEmpty(game.AndroidUrl))
            {
                Games.Add(game);
            }
        }
    }

    public IDictionary<string, object?> SaveToDictionary()
    {
        var data = new SaveDictionary();
        data.SetInt("GamesCount", Games.Count);
        for (var i = 0; i < Games.Count; i++)
        {
            if (Games[i] is not { } game)
            {
                _log.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "game is null at index {0}", i));
                continue;
            }

            data.SetDictionary("Game" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), game.SaveToDictionary());
        }

        return data;
    }
}
