namespace Nox.Game.DictionaryJson;

/// <summary>A class that saves its own state into a save dictionary and restores it from one.</summary>
public interface IDictionarable
{
    IDictionary<string, object?> SaveToDictionary();

    /// <summary>Restores from <paramref name="data"/>; an absent dictionary reads as one where every key is at its default.</summary>
    void LoadFromDictionary(IDictionary<string, object?>? data);
}
