/*
 * Checks term lookup across languages and tables, the language change event, and the text
 * component that listens to it. A package holds a current language code and an ordered list of
 * tables; setting a different code raises the event, and an active LocalizedText then looks its
 * term up again. The tests build a small table, wire it into a package and, where needed, a label,
 * then change the language and compare the texts. The last one measures allocations of the lookup
 * itself.
 */
using Cubefall.Engine;

namespace Nox.Game.Tests.Localization;

public sealed class LocalizationPackageTests
{
    /// <summary>
    /// Only/English deliberately has no German or Arabic text, so a test can reach a declared
    /// language in which a known key has no translation.
    /// </summary>
    private static TermTable Table() => new TermTable.Builder(["en", "de", "ar"])
        .Add("Menu/Play", "en", "Play")
        .Add("Menu/Play", "de", "Spielen")
        .Add("Menu/Play", "ar", "العب")
        .Add("Only/English", "en", "Hello")
        .Build();

    [Fact]
    public void The_language_change_event_fires_once_per_change_and_not_for_the_same_code()
    {
        var package = new LocalizationPackage("en", Table());
        // Records the code as seen from inside the handler, which also proves that the new code is
        // already in place when the event fires.
        var changes = new List<string>();
        package.LanguageChangedEvent += () => changes.Add(package.CurrentLanguageCode);

        package.CurrentLanguageCode = "en";
        package.CurrentLanguageCode = "de";
        package.CurrentLanguageCode = "de";
        package.CurrentLanguageCode = "xx";

        // Four assignments give two events: "en" equals the starting code and the second "de"
        // repeats the first, while the unknown "xx" still counts as a change.
        Assert.Equal(["de", "xx"], changes);
        Assert.Equal("en", package.DefaultLanguageCode);
        Assert.False(package.TryGetTranslation("Menu/Play", out _), "a code no table knows is kept, and finds nothing");
        Assert.False(package.KnowsLanguage("xx"), "no table has 'xx'");
        Assert.True(package.KnowsLanguage("de"), "the table has 'de'");
    }

    [Fact]
    public void A_failing_language_listener_is_logged_and_the_others_still_hear_the_change()
    {
        var package = new LocalizationPackage("en", Table());
        var heard = 0;
        package.LanguageChangedEvent += () => throw new InvalidOperationException("broken label");
        package.LanguageChangedEvent += () => heard++;
        using var log = ConsoleLog.Capture();

        package.CurrentLanguageCode = "de";

        // The throwing listener was added first, so a count of 1 shows that its exception did not
        // stop the call to the next one.
        Assert.Equal(1, heard);
        Assert.Contains(log.Errors, e => e.Contains("broken label", StringComparison.Ordinal));
    }

    [Fact]
    public void Later_tables_answer_only_for_terms_the_earlier_ones_lack()
    {
        // This table is passed first and knows just one English text; everything else has to come
        // from the second table.
        var overrides = new TermTable.Builder(["en"]).Add("Menu/Play", "en", "Go").Build();
        var package = new LocalizationPackage("en", overrides, Table());

        Assert.True(package.TryGetTranslation("Menu/Play", out var play));
        Assert.Equal("Go", play);
        Assert.True(package.TryGetTranslation("Only/English", out var hello));
        Assert.Equal("Hello", hello);
        // The fallback works per term and language: the first table has Menu/Play but no German
        // text for it, so the second one answers.
        Assert.True(package.TryGetTranslation("Menu/Play", "de", out var spielen));
        Assert.Equal("Spielen", spielen);
    }

    [Theory]
    [InlineData("ar", true)]
    [InlineData("ar-EG", true)]
    [InlineData("he", true)]
    [InlineData("fa", true)]
    [InlineData("ur", true)]
    [InlineData("en", false)]
    [InlineData("hi", false)]
    [InlineData("zh", false)]
    [InlineData("", false)]
    public void Right_to_left_languages_are_recognised_by_their_code(string code, bool rightToLeft) =>
        Assert.Equal(rightToLeft, LocalizationPackage.IsRightToLeftLanguage(code));

    [Fact]
    public void A_localized_text_follows_language_changes_while_active_and_catches_up_when_enabled_again()
    {
        var package = new LocalizationPackage("en", Table());
        var scene = new Scene();
        var label = scene.CreateObject("PlayLabel").AddComponent<LocalizedText>();
        var changes = 0;
        // Subscribed before Init, so the first text set by Init is counted too.
        label.TextChangedEvent += _ => changes++;

        label.Init(package, "Menu/Play");
        Assert.Equal("Play", label.Text);

        package.CurrentLanguageCode = "ar";
        Assert.Equal("العب", label.Text);
        Assert.True(label.IsRightToLeft, "an Arabic label must report right-to-left");

        // While inactive, the label must keep its Arabic text although the package moves on to
        // German.
        label.SceneObject.SetActive(false);
        package.CurrentLanguageCode = "de";
        Assert.Equal("العب", label.Text);

        label.SceneObject.SetActive(true);
        Assert.Equal("Spielen", label.Text);
        // The three changes are Play at Init, the Arabic text, and Spielen on enabling; the switch
        // made while inactive raised none.
        Assert.Equal(3, changes);

        // The language is still German here and this term has just an English text, so setting
        // Term looks it up at once and finds nothing.
        label.Term = "Only/English";
        Assert.Equal(LocalizedText.MISSING_TEXT, label.Text);
    }

    [Fact]
    public void A_localized_text_shows_question_marks_for_an_untranslated_term_and_stops_listening_once_destroyed()
    {
        var package = new LocalizationPackage("en", Table());
        var scene = new Scene();
        // Created inactive to show that Init fills in the text even before the object is first
        // activated.
        var obj = scene.CreateObject("HelloLabel", active: false);
        var label = obj.AddComponent<LocalizedText>();
        label.Init(package, "Only/English");
        Assert.Equal("Hello", label.Text);

        obj.SetActive(true);
        package.CurrentLanguageCode = "de";
        Assert.Equal(LocalizedText.MISSING_TEXT, label.Text);

        scene.Destroy(obj);
        // The tick lets the scene finish the destruction before the language changes again.
        scene.Tick(0.016f);
        package.CurrentLanguageCode = "en";
        // A label that was still listening would have gone back to "Hello" with English.
        Assert.Equal(LocalizedText.MISSING_TEXT, label.Text);
    }

    [Fact]
    public void A_localized_text_wired_to_a_second_package_follows_only_that_one()
    {
        var first = new LocalizationPackage("en", Table());
        var second = new LocalizationPackage("en", Table());
        var label = new Scene().CreateObject("PlayLabel").AddComponent<LocalizedText>();
        label.Init(first, "Menu/Play");

        // The second Init has to drop the subscription to the first package; otherwise the German
        // switch below would change the label.
        label.Init(second, "Menu/Play");
        first.CurrentLanguageCode = "de";
        Assert.Equal("Play", label.Text);

        second.CurrentLanguageCode = "de";
        Assert.Equal("Spielen", label.Text);
    }

    [Fact]
    public void A_lookup_allocates_nothing()
    {
        var package = new LocalizationPackage("de", Table());
        // The key is assembled by a call instead of being written as a literal, and one lookup
        // runs before the measurement so that first-use costs stay out of it.
        var key = string.Concat("Menu/", "Play");
        package.TryGetTranslation(key, out _);

        // The counter covers the current thread alone, so work on other test threads does not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            package.TryGetTranslation(key, out _);
            package.TryGetTranslation("Missing/Key", out _);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 1000 rounds with one hit and one miss each make the 2000 lookups; the message string is
        // built after the measurement has ended.
        Assert.True(allocated == 0, $"expected no allocation for 2000 lookups, got {allocated} bytes");
    }
}
