using Cubefall.Engine;
using Nox.Game.DictionaryJson;

namespace Nox.Game.OurGames;

/// <summary>One game of the catalog: its name (its identity), its picture's path and its store pages.</summary>
public sealed class GameData : IDictionarable
{
    public const string REFERRER_PREFIX = "&referrer=utm_source%3Dmy_games%26utm_medium%3D";

    public string GameName { get; set; } = "";

    /// <summary>The picture's path, relative to the remote folder and to the cache folder.</summary>
    public string ImagePath { get; set; } = "";

    public string AndroidUrl { get; set; } = "";

    /// <summary>The iOS store page; carried with the entry, not opened.</summary>
    public string IosUrl { get; set; } = "";

    /// <summary>The picture, none until it has been loaded.</summary>
    public Sprite? ImageSprite { get; private set; }

    /// <summary>The picture made from the whole texture (shown centred in its widget).</summary>
    public void CreateSprite(PictureTexture texture) =>
        ImageSprite = new Sprite("ourgames:" + ImagePath, texture.Width, texture.Height, texture.Rgba);

    /// <summary>The store page with the referrer that names <paramref name="fromGame"/>.</summary>
    public string GetUrl(string fromGame) => AndroidUrl + REFERRER_PREFIX + fromGame;

    public IDictionary<string, object?> SaveToDictionary()
    {
        var data = new SaveDictionary();
        data.SetString("GameName", GameName);
        data.SetString("ImagePath", ImagePath);
        data.SetString("AndroidUrl", AndroidUrl);
        data.SetString("IosUrl", IosUrl);
        return data;
    }

    public void LoadFromDictionary(IDictionary<string, object?>? data)
    {
        GameName = data.GetString("GameName", "");
        ImagePath = data.GetString("ImagePath", "");
        AndroidUrl = data.GetString("AndroidUrl", "");
        IosUrl = data.GetString("IosUrl", "");
    }
}
