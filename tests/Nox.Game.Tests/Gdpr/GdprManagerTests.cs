/*
 * Checks how the consent manager reads, stores and shows the player's acceptance, using an
 * in-memory store and a host without a window. xUnit builds a new instance of the class for every
 * test, so no stored value leaks from one test to the next. Tests put a value in the store first
 * and then call Started, because the manager under test takes its state from the store when it
 * starts.
 */
using Cubefall.Engine;
using Nox.Game.Gdpr;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Gdpr;

/// <summary>The consent manager: the stored acceptance, the two documents in the browser, the acceptance itself.</summary>
[Collection(OnlineServicesCollection.NAME)]
public sealed class GdprManagerTests : IDisposable
{
    private readonly MemoryPreferencesStore _store = new();
    private readonly HeadlessHost _host;
    private readonly Scene _scene;
    private readonly RecordingLogger _logger = new();

    public GdprManagerTests()
    {
        _host = new HeadlessHost { Store = _store };
        _scene = new Scene { Host = _host };
    }

    public void Dispose()
    {
        // The scene goes first, so its components are torn down while their host still exists.
        _scene.DestroyAll();
        _host.Dispose();
    }

    /// <summary>
    /// Adds another manager to the same scene and store on every call, so calling it twice imitates
    /// a restart of the game.
    /// </summary>
    private GdprManager Started()
    {
        var gdpr = _scene.CreateObject("GdprManager").AddComponent<GdprManager>();
        gdpr.Init(_logger);
        return gdpr;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Only_the_stored_integer_1_counts_as_accepted(int? stored, bool accepted)
    {
        // The null row writes nothing, which covers a missing key as opposed to a stored 0.
        if (stored is { } value)
        {
            _store.SetInt(GdprManager.SAVE_KEY, value);
        }

        Assert.Equal(accepted, Started().IsShown);
    }

    [Fact]
    public void A_stored_text_instead_of_a_number_counts_as_not_accepted()
    {
        _store.SetString(GdprManager.SAVE_KEY, "yes");
        Assert.False(Started().IsShown);
    }

    [Fact]
    public void Accepting_stores_1_and_writes_the_store_at_once()
    {
        var gdpr = Started();
        // Counted after the start, so that a save made by Init cannot pass for the one expected
        // from Accept.
        var saves = _store.SaveCount;

        gdpr.Accept();

        Assert.True(gdpr.IsShown);
        Assert.Equal(1, _store.GetInt(GdprManager.SAVE_KEY));
        Assert.True(_store.SaveCount > saves);
        Assert.True(Started().IsShown, "a later start reads the acceptance");
    }

    [Fact]
    public void The_documents_open_at_their_built_in_addresses_unless_a_setting_overrides_them()
    {
        var gdpr = Started();
        gdpr.OpenPrivacyPolicyUrl();
        gdpr.OpenTermsOfUseUrl();
        gdpr.OverridenPrivacyPolicyUrl = "http://127.0.0.1:8080/projects/privacy_policy/";
        gdpr.OverridenTermsOfUseUrl = "http://127.0.0.1:8080/projects/terms_of_use/";
        gdpr.OpenPrivacyPolicyUrl();
        gdpr.OpenTermsOfUseUrl();

        // The list is in call order: the first pair was opened before the overrides were set, the
        // second pair after.
        Assert.Equal(
            [GdprManager.PRIVACY_POLICY_URL, GdprManager.TERMS_OF_USE_URL, "http://127.0.0.1:8080/projects/privacy_policy/", "http://127.0.0.1:8080/projects/terms_of_use/"],
            _host.OpenedUrls);
        Assert.EndsWith("/projects/privacy_policy", GdprManager.PRIVACY_POLICY_URL, StringComparison.Ordinal);
        Assert.EndsWith("/projects/terms_of_use", GdprManager.TERMS_OF_USE_URL, StringComparison.Ordinal);
    }

    [Fact]
    public void An_override_that_is_not_a_web_address_is_refused_and_logged()
    {
        var gdpr = Started();
        gdpr.OverridenPrivacyPolicyUrl = "file:///etc/passwd";
        // The refusal is expected on the console log, not in the logger given to Init.
        using var log = ConsoleLog.Capture();

        gdpr.OpenPrivacyPolicyUrl();

        Assert.Empty(_host.OpenedUrls);
        Assert.Contains(log.Errors, e => e.Contains("file:///etc/passwd", StringComparison.Ordinal));
    }
}
