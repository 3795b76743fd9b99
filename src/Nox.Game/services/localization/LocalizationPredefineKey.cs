namespace Nox.Game.Localizing;

/// <summary>The term keys of the framework's own messages; a scene setting of the localisation service.</summary>
public sealed record LocalizationPredefineKey
{
    public string AdIsNotLoadedKey { get; init; } = "Standard/AdIsNotLoaded";

    public string AdNeedWatchToEndKey { get; init; } = "Standard/AdNeedWatchToEnd";

    public string NoInternetAvailableKey { get; init; } = "Standard/NoInternetAvailable";

    public string LongTimeNotificationKey { get; init; } = "Standard/LongTimeNotification";

    public string SaveUnreadableKeptKey { get; init; } = "Standard/SaveUnreadableKept";

    public string SaveFailedKey { get; init; } = "Standard/SaveFailed";

    /// <summary>No browser opened an address; {0} is the address.</summary>
    public string NoBrowserKey { get; init; } = "Standard/NoBrowser";

    public string SavingOffKey { get; init; } = "Standard/SavingOff";
}
