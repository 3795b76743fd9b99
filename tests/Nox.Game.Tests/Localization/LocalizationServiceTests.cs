/*
 * Checks the localization service: reading the stored language at start, storing a chosen one,
 * looking up texts, and the static instance behind the static lookup. Each test creates services
 * in a scene whose host holds an in-memory store, gives them a shared package, and then drives
 * them through PostStartGame or SetLanguageCode. The static instance outlives a test unless its
 * service is destroyed, so Dispose empties the scene and the collection keeps these tests from
 * running in parallel with others.
 */
using Cubefall.Engine;
using Nox.Game.Core;
using Nox.Game.Localizing;
using LocalizationService = Nox.Game.Localizing.Localization;

namespace Nox.Game.Tests.Localization;

/// <summary>The service's static instance is shared, so these tests run alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class LocalizationInstanceCollection
{
    public const string NAME = "Localization instance";
}

[Collection(LocalizationInstanceCollection.NAME)]
public sealed class LocalizationServiceTests : IDisposable
{
    private readonly MemoryPreferencesStore _store = new();
    private readonly Scene _scene;
    private readonly LocalizationPackage _package;

    public LocalizationServiceTests()
    {
        // The service finds its store through the scene's host, so the tests can prepare and
        // inspect _store directly.
        _scene = new Scene { Host = new HeadlessHost { Store = _store } };
        // Empty/Text has an entry whose text is empty, unlike Menu/Missing, which has no entry;
        // the service is expected to treat both as missing.
        var table = new TermTable.Builder(["en", "de"])
            .Add("Menu/Play", "en", "Play")
            .Add("Menu/Play", "de", "Spielen")
            .Add("Only/English", "en", "Hello")
            .Add("Empty/Text", "en", "")
            .Add("Standard/NoInternetAvailable", "en", "No internet connection.")
            .Add("Standard/LongTimeNotification", "en", "Your cubes miss you!")
            .Add("Custom/Offline", "en", "Offline")
            .Build();
        _package = new LocalizationPackage("en", table);
    }

    public void Dispose()
    {
        // Iterates over a copy, because destroying objects may change the list of roots.
        foreach (var root in _scene.Roots.ToArray())
        {
            _scene.Destroy(root);
        }

        // Destruction takes effect with a tick; without it the static instance could survive into
        // the next test, which may expect it to be null.
        _scene.Tick(0f);
    }

    /// <summary>
    /// Wires in the package but does not call PostStartGame, so a test decides itself when, or
    /// whether, the stored language is applied.
    /// </summary>
    private TermTableLocalization CreateService(string name = "Localization")
    {
        var service = _scene.CreateObject(name).AddComponent<TermTableLocalization>();
        service.SetPackage(_package);
        return service;
    }

    [Fact]
    public void The_language_stored_by_an_earlier_run_applies_when_the_post_start_steps_run()
    {
        _store.SetString(LocalizationService.SAVE_KEY, "de");
        var service = CreateService();
        var label = _scene.CreateObject("PlayLabel").AddComponent<LocalizedText>();
        label.Init(_package, "Menu/Play");

        // The stored "de" has no effect yet, neither from creating the service nor from
        // SetPackage.
        Assert.Equal("Play", service.LocalizeText("Menu/Play"));

        service.PostStartGame();

        Assert.Equal("Spielen", service.LocalizeText("Menu/Play"));
        // The label was never told directly; it follows because the service changes the language
        // of the package they share.
        Assert.Equal("Spielen", label.Text);
        Assert.Equal("de", _store.GetString(LocalizationService.SAVE_KEY));
    }

    /// <summary>
    /// Covers both a missing key and a key holding an empty string; both must count as no choice
    /// made.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_run_keeps_the_default_language_and_writes_nothing_under_lang(bool storedEmpty)
    {
        if (storedEmpty)
        {
            _store.SetString(LocalizationService.SAVE_KEY, "");
        }

        var service = CreateService();
        service.PostStartGame();

        Assert.Equal("en", _package.CurrentLanguageCode);
        Assert.Equal("Play", service.LocalizeText("Menu/Play"));
        // The key exists afterwards exactly when the test itself put it there.
        Assert.Equal(storedEmpty, _store.HasKey(LocalizationService.SAVE_KEY));
        Assert.Equal("", _store.GetString(LocalizationService.SAVE_KEY, ""));
        // Keeping the default must not trigger a save either, so a first run leaves the store as
        // it was.
        Assert.Equal(0, _store.SaveCount);
    }

    [Fact]
    public void Choosing_a_language_switches_at_once_and_is_stored_for_the_next_run()
    {
        var service = CreateService();

        service.SetLanguageCode("de");

        Assert.Equal("de", _package.CurrentLanguageCode);
        Assert.Equal("Spielen", service.LocalizeText("Menu/Play"));
        Assert.Equal("de", _store.GetString(LocalizationService.SAVE_KEY));
    }

    [Fact]
    public void A_language_code_the_tables_do_not_know_is_passed_on_and_stored()
    {
        var service = CreateService();

        service.SetLanguageCode("xx");

        // The code is not checked against the tables: it becomes current and is stored, and
        // lookups then fall through to question marks.
        Assert.Equal("xx", _package.CurrentLanguageCode);
        Assert.Equal("xx", _store.GetString(LocalizationService.SAVE_KEY));
        Assert.Equal("???", service.LocalizeText("Menu/Play"));
    }

    /// <summary>
    /// The rows stand for four different misses: an unknown key, an entry with empty text, a key
    /// not translated into the current language, and an empty key.
    /// </summary>
    [Theory]
    [InlineData("en", "Menu/Missing")]
    [InlineData("en", "Empty/Text")]
    [InlineData("de", "Only/English")]
    [InlineData("en", "")]
    public void A_key_without_a_text_in_the_current_language_gives_question_marks_and_logs_nothing(string language, string key)
    {
        var service = CreateService();
        service.SetLanguageCode(language);
        // Capturing starts after the language is set, so that the assertions cover the lookup
        // alone.
        using var log = ConsoleLog.Capture();

        Assert.Equal("???", service.LocalizeText(key));
        Assert.Empty(log.Messages);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_static_lookup_answers_question_marks_without_a_service_and_asks_the_first_one_otherwise()
    {
        // Holds only if earlier tests destroyed their services and ticked the scene.
        Assert.Null(LocalizationService.Instance);
        Assert.Equal("???", LocalizationService.Localize("Menu/Play"));

        var first = CreateService("First");
        // This one gets no package, so a lookup that reached it would give question marks instead
        // of "Play".
        var second = _scene.CreateObject("Second").AddComponent<TermTableLocalization>();
        Assert.Same(first, LocalizationService.Instance);
        Assert.Equal("Play", LocalizationService.Localize("Menu/Play"));

        // Destroying a service that is not the instance must leave the instance alone.
        _scene.Destroy(second.SceneObject);
        _scene.Tick(0f);
        Assert.Same(first, LocalizationService.Instance);

        // Destroying the instance itself clears it, and the static lookup is back to question
        // marks.
        _scene.Destroy(first.SceneObject);
        _scene.Tick(0f);
        Assert.Null(LocalizationService.Instance);
        Assert.Equal("???", LocalizationService.Localize("Menu/Play"));
    }

    [Fact]
    public void The_framework_messages_are_looked_up_through_the_predefined_keys()
    {
        var service = CreateService();
        // The messages are requested through the interfaces, the way a caller that knows just the
        // interface would do it.
        ICoreLocalization core = service;
        INotificationLocalization notification = service;

        Assert.Equal("No internet connection.", core.NoInternetAvailableMessage());
        Assert.Equal("Your cubes miss you!", notification.LongTimeNotificationMessage());

        // Sets a single key; the assertions below show that the keys left out keep their Standard/
        // defaults.
        service.SetPredefineKey(new LocalizationPredefineKey { NoInternetAvailableKey = "Custom/Offline" });

        Assert.Equal("Offline", core.NoInternetAvailableMessage());
        Assert.Equal("Your cubes miss you!", notification.LongTimeNotificationMessage());
        Assert.Equal("Standard/AdIsNotLoaded", service.PredefineKey.AdIsNotLoadedKey);
        Assert.Equal("Standard/AdNeedWatchToEnd", service.PredefineKey.AdNeedWatchToEndKey);
    }

    [Fact]
    public void A_service_without_term_tables_answers_question_marks_and_logs_a_language_choice_it_cannot_apply()
    {
        // No SetPackage call here, so the service has nothing to switch to another language.
        var service = _scene.CreateObject("Bare").AddComponent<TermTableLocalization>();
        using var log = ConsoleLog.Capture();

        service.SetLanguageCode("de");

        Assert.Equal("???", service.LocalizeText("Menu/Play"));
        Assert.Contains(log.Errors, e => e.Contains("'de' cannot be selected", StringComparison.Ordinal));
        // The choice is stored even though it could not be applied, so a later start can still
        // read it.
        Assert.Equal("de", _store.GetString(LocalizationService.SAVE_KEY));
    }

    [Fact]
    public void The_service_reads_and_writes_the_scene_hosts_preferences_store()
    {
        // Repeats the wiring by hand to follow one value both ways: the stored "de" is read at the
        // start, and the later "en" lands in the same store.
        _store.SetString(LocalizationService.SAVE_KEY, "de");
        var service = _scene.CreateObject("Localization").AddComponent<TermTableLocalization>();
        service.SetPackage(_package);

        service.PostStartGame();
        Assert.Equal("Spielen", service.LocalizeText("Menu/Play"));

        service.SetLanguageCode("en");
        Assert.Equal("en", _store.GetString(LocalizationService.SAVE_KEY));
    }

    [Fact]
    public void A_service_lookup_allocates_nothing()
    {
        var service = CreateService();
        service.SetLanguageCode("de");
        // A first lookup before measuring keeps one-time costs out of the count.
        service.LocalizeText("Menu/Play");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            service.LocalizeText("Menu/Play");
            service.LocalizeText("Menu/Missing");
            LocalizationService.Localize("Menu/Play");
        }

        // Each of the 1000 rounds makes a hit, a miss and a static lookup, which gives the 3000 in
        // the message.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"expected no allocation for 3000 lookups, got {allocated} bytes");
    }
}
