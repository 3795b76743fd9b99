using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Localizing;

/// <summary>
/// The localisation service: term key to text of the current language, the framework's message keys,
/// and the player's language choice kept under <see cref="SAVE_KEY"/>. It needs no initialisation call;
/// it answers with the package's start-up language until <see cref="PostStartGame"/> applies the stored
/// choice. Subclasses supply the lookup and the language switch.
/// </summary>
public abstract class Localization : Component, ILocalization, ICoreLocalization, INotificationLocalization
{
    /// <summary>Preferences key of the chosen language code.</summary>
    public const string SAVE_KEY = "lang";

    /// <summary>The text of a key that has no translation, and of every key while no service exists.</summary>
    public const string MISSING_TEXT = "???";

    private LocalizationPredefineKey _predefineKey = new();
    private static Localization? _instance;

    /// <summary>The first service created; a later one leaves it unchanged.</summary>
    public static Localization? Instance => _instance;

    public virtual LocalizationPredefineKey PredefineKey => _predefineKey;

    /// <summary>The store of the language choice: the scene host's preferences store.</summary>
    protected PreferencesStore Store => Scene.Host.Store;

    /// <summary>The text of <paramref name="key"/> through the service, or "???" when there is none.</summary>
    public static string Localize(string key)
    {
        var instance = Instance;
        return instance is null ? MISSING_TEXT : instance.LocalizeText(key);
    }

    /// <summary>Scene setting: the keys of the framework's messages.</summary>
    public void SetPredefineKey(LocalizationPredefineKey predefineKey)
    {
        ArgumentNullException.ThrowIfNull(predefineKey);
        _predefineKey = predefineKey;
    }

    public virtual string NoInternetAvailableMessage() => LocalizeText(PredefineKey.NoInternetAvailableKey);

    public virtual string LongTimeNotificationMessage() => LocalizeText(PredefineKey.LongTimeNotificationKey);

    public abstract string LocalizeText(string key);

    /// <summary>Switches the package to <paramref name="languageCode"/>; nothing is stored.</summary>
    protected abstract void SelectLanguageCode(string languageCode);

    /// <summary>The player's choice: switch to <paramref name="languageCode"/> and remember it for the next run.</summary>
    public virtual void SetLanguageCode(string languageCode)
    {
        SelectLanguageCode(languageCode);
        Store.SetString(SAVE_KEY, languageCode);
    }

    /// <summary>
    /// The last of the framework's post-start steps: applies the language stored by an earlier run.
    /// With nothing stored the package's start-up language stays, and nothing is written.
    /// </summary>
    public void PostStartGame()
    {
        var languageCode = Store.GetString(SAVE_KEY, "");
        if (!string.IsNullOrEmpty(languageCode))
        {
            SelectLanguageCode(languageCode);
        }
    }

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);
}
