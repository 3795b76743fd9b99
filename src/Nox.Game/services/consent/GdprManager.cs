using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Gdpr;

/// <summary>
/// Remembers whether the player has accepted the privacy policy and the terms of use, keeps that in
/// the preferences store, and opens either document in the system browser. Acceptance only records the
/// fact; the prompt is the game's settings window in consent mode.
/// </summary>
public sealed class GdprManager : Component
{
    public const string SAVE_KEY = "gdpr_shown";
    public const string PRIVACY_POLICY_URL = "https://noxgames.example/projects/privacy_policy";
    public const string TERMS_OF_USE_URL = "https://noxgames.example/projects/terms_of_use";

    private static GdprManager? _instance;

    private string _overridenPrivacyPolicyUrl = "";
    private string _overridenTermsOfUseUrl = "";
    private TaggedLogger _logger = new(null, "");
    private bool _isShown;

    /// <summary>The first consent manager created.</summary>
    public static GdprManager? Instance => _instance;

    /// <summary>Whether the player has accepted.</summary>
    public bool IsShown => _isShown;

    /// <summary>Replaces <see cref="PRIVACY_POLICY_URL"/> when not empty (scene setting).</summary>
    public string OverridenPrivacyPolicyUrl
    {
        get => _overridenPrivacyPolicyUrl;
        set => _overridenPrivacyPolicyUrl = value ?? "";
    }

    /// <summary>Replaces <see cref="TERMS_OF_USE_URL"/> when not empty (scene setting).</summary>
    public string OverridenTermsOfUseUrl
    {
        get => _overridenTermsOfUseUrl;
        set => _overridenTermsOfUseUrl = value ?? "";
    }

    /// <summary>Stores the logger and reads the acceptance: only the stored integer 1 counts.</summary>
    public void Init(IGameLogger logger)
    {
        _logger = TaggedLogger.For(this, logger);
        _isShown = Scene.Host.Store.GetInt(SAVE_KEY, 0) == 1;
    }

    public void OpenPrivacyPolicyUrl() =>
        Open(string.IsNullOrEmpty(_overridenPrivacyPolicyUrl) ? PRIVACY_POLICY_URL : _overridenPrivacyPolicyUrl, "Privacy policy url is null");

    public void OpenTermsOfUseUrl() =>
        Open(string.IsNullOrEmpty(_overridenTermsOfUseUrl) ? TERMS_OF_USE_URL : _overridenTermsOfUseUrl, "Terms Of Use url is null");

    /// <summary>Records the acceptance and writes it to the store at once.</summary>
    public void Accept()
    {
        _isShown = true;
        var store = Scene.Host.Store;
        store.SetInt(SAVE_KEY, 1);
        store.Save();
    }

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private void Open(string url, string errorWhenEmpty)
    {
        if (string.IsNullOrEmpty(url))
        {
            _logger.LogError(this, errorWhenEmpty);
            return;
        }

        Scene.Host.OpenUrl(url);
    }
}
