/*
 * Checks the table of translated texts as content: which languages and keys it has, whether the
 * texts are complete and really translated, and whether the key constants in code match it. The
 * tests share one loaded table and the language list below. Most of them walk through every key
 * and language, collect what is wrong and fail once at the end, so a single run names each bad
 * text. The script test relies on two helpers: one gives the scripts a language may use, the other
 * sorts a letter into a script.
 */
using System.Reflection;
using Cubefall.Engine;
using Nox.Game.Localizing;

namespace Cubefall.Tests.Localization;

public sealed class TermContentTests
{
    /// <summary>
    /// The order counts: it is compared with the table's own order, and the test for copied texts
    /// skips the first entry because it is English.
    /// </summary>
    private static readonly string[] _languages = ["en", "ru", "de", "es", "it", "fr", "hi", "ko", "ar", "zh", "ja", "tr"];

    // Language names are the same in every language on purpose (each is written in its own language).
    private const string LANGUAGE_NAME_GROUP = "Language/";

    // Texts that other languages may share with English: "OK", "Pause" and the like.
    private const int MAX_TEXTS_SAME_AS_ENGLISH = 3;

    private static readonly TermTable _table = GameTerms.Load();

    [Fact]
    public void The_table_offers_the_twelve_languages_of_the_settings_list_in_its_order_starting_in_english()
    {
        Assert.Equal(_languages, _table.LanguageCodes);
        Assert.Equal("en", GameTerms.CreatePackage().CurrentLanguageCode);
    }

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void The_table_reads_the_same_with_other_line_endings(string lineEnd)
    {
        // Reads the raw embedded text, since the loaded table no longer shows its line endings.
        // The resource name must match exactly, or the stream is null.
        using var stream = typeof(GameTerms).Assembly.GetManifestResourceStream("Cubefall.content.localization.terms.txt")!;
        using var reader = new StreamReader(stream);
        var source = reader.ReadToEnd();
        // The replacement below needs plain line feeds: if "\r\n" were already there, it would
        // become "\r\r\n" and test something else.
        Assert.DoesNotContain('\r', source);

        var other = TermTable.Parse(source.Replace("\n", lineEnd, StringComparison.Ordinal));

        Assert.Equal(_table.LanguageCodes, other.LanguageCodes);
        Assert.Equal(_table.Keys, other.Keys);
        foreach (var key in _table.Keys)
        {
            foreach (var code in _languages)
            {
                // A text missing from one table compares as null, so it matches only if the other
                // table lacks it too.
                Assert.Equal(_table.TryGetText(key, code, out var text) ? text : null, other.TryGetText(key, code, out var read) ? read : null);
            }
        }
    }

    [Fact]
    public void Every_key_has_a_text_in_all_twelve_languages()
    {
        var missing = new List<string>();
        foreach (var key in _table.Keys)
        {
            foreach (var code in _languages)
            {
                // A text of blanks alone counts as missing, since it would show nothing on screen.
                if (!_table.TryGetText(key, code, out var text) || string.IsNullOrWhiteSpace(text))
                {
                    missing.Add($"{key} [{code}]");
                }
            }
        }

        Assert.True(missing.Count == 0, "expected a text for every key in every language; missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void No_language_copies_more_than_a_few_texts_from_english()
    {
        var copies = new List<string>();
        foreach (var code in _languages.Skip(1))
        {
            var same = _table.Keys
                .Where(key => !key.StartsWith(LANGUAGE_NAME_GROUP, StringComparison.Ordinal))
                .Where(key => Text(key, code) == Text(key, "en"))
                .ToList();
            // Exactly three equal texts still pass; with a fourth, the language is reported along
            // with all of its equal texts.
            if (same.Count > MAX_TEXTS_SAME_AS_ENGLISH)
            {
                copies.Add($"{code}: {string.Join(", ", same)}");
            }
        }

        Assert.True(copies.Count == 0, $"expected at most {MAX_TEXTS_SAME_AS_ENGLISH} texts equal to English per language; got " + string.Join("; ", copies));
    }

    [Fact]
    public void Each_language_is_written_in_its_own_script()
    {
        var wrong = new List<string>();
        foreach (var code in _languages)
        {
            var allowed = ScriptsOf(code);
            foreach (var key in _table.Keys)
            {
                var text = Text(key, code);
                // Language names are in their own scripts in every column, and a text shared with
                // English would be Latin anywhere, so neither says anything about this language.
                // How many shared texts are allowed is checked in the test above.
                if (key.StartsWith(LANGUAGE_NAME_GROUP, StringComparison.Ordinal) || (code != "en" && text == Text(key, "en")))
                {
                    continue;
                }

                // Digits, punctuation and combining marks are not letters and are left out, so "3"
                // or a Hindi vowel sign is not tested. A text without a single letter is reported
                // as wrong.
                var letters = text.Where(char.IsLetter).ToArray();
                if (letters.Length == 0 || letters.Any(c => !allowed.Contains(ScriptOf(c))))
                {
                    wrong.Add($"{key} [{code}] \"{text}\"");
                }
                else if (code == "zh" && text.Any(c => TRADITIONAL_ONLY.Contains(c)))
                {
                    wrong.Add($"{key} [zh] uses traditional characters: \"{text}\"");
                }
            }
        }

        Assert.True(wrong.Count == 0, "expected every text in its language's script; got " + string.Join("; ", wrong));
    }

    [Fact]
    public void The_key_constants_and_the_table_list_the_same_keys()
    {
        // Collects the public constants of the classes nested directly in TermKeys. A key declared
        // deeper or as a readonly field would not be found, and the comparison with the table
        // would fail.
        var constants = typeof(TermKeys)
            .GetNestedTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        // Two constants with the same value would hide behind one table key, so the values must
        // differ.
        Assert.Equal(constants.Count, constants.Distinct().Count());
        // Both sides are sorted, so the order of declarations and of table rows is free, but a key
        // on one side only fails.
        Assert.Equal(constants.Order(StringComparer.Ordinal), _table.Keys.Order(StringComparer.Ordinal));
        foreach (var code in _languages)
        {
            var nameKey = TermKeys.Language.NameKey(code);
            Assert.True(nameKey is not null && _table.ContainsKey(nameKey), $"expected a language name key for '{code}', got '{nameKey}'");
        }

        var predefined = new LocalizationPredefineKey();
        // The two lists are compared place by place, so a new key must be added at the same
        // position in both.
        Assert.Equal(
            [
                TermKeys.Standard.AD_IS_NOT_LOADED, TermKeys.Standard.AD_NEED_WATCH_TO_END, TermKeys.Standard.NO_INTERNET_AVAILABLE, TermKeys.Standard.LONG_TIME_NOTIFICATION,
                TermKeys.Standard.SAVE_UNREADABLE_KEPT, TermKeys.Standard.SAVE_FAILED, TermKeys.Standard.SAVING_OFF,
            ],
            [
                predefined.AdIsNotLoadedKey, predefined.AdNeedWatchToEndKey, predefined.NoInternetAvailableKey, predefined.LongTimeNotificationKey,
                predefined.SaveUnreadableKeptKey, predefined.SaveFailedKey, predefined.SavingOffKey,
            ]);
    }

    /// <summary>
    /// A missing text becomes an empty one, so the tests that use this can go on; the test for
    /// complete texts reports the gap.
    /// </summary>
    private static string Text(string key, string code) => _table.TryGetText(key, code, out var text) ? text : "";

    /// <summary>
    /// No language is allowed Other, so a letter from outside the known ranges always gets its text
    /// reported.
    /// </summary>
    private enum Script
    {
        Latin,
        Cyrillic,
        Devanagari,
        Hangul,
        Arabic,
        Han,
        Kana,
        Other,
    }

    // Characters whose simplified form differs; one of them in a Chinese text means a traditional spelling.
    private const string TRADITIONAL_ONLY = "設遊戲開點與關對數從這個們時來樂聲語選擇廣網絡條隱權續載視頻獎勵線連結評論";

    /// <summary>
    /// A code without its own line counts as Latin, so a new language in another script needs an
    /// entry here, and ScriptOf needs its range. Japanese is the only one that may mix two scripts.
    /// </summary>
    private static Script[] ScriptsOf(string code) => code switch
    {
        "ru" => [Script.Cyrillic],
        "hi" => [Script.Devanagari],
        "ko" => [Script.Hangul],
        "ar" => [Script.Arabic],
        "zh" => [Script.Han],
        "ja" => [Script.Han, Script.Kana],
        _ => [Script.Latin],
    };

    /// <summary>
    /// Sorts by Unicode range. The first range runs to U+024F, so it takes in accented letters such
    /// as é (U+00E9) and the Turkish ı (U+0131). It also takes in digits and signs, so callers pass
    /// letters only. Greek, for one, lies between the Latin and Cyrillic ranges and ends up as
    /// Other.
    /// </summary>
    private static Script ScriptOf(char c) => c switch
    {
        <= '\u024F' => Script.Latin,
        >= '\u0400' and <= '\u04FF' => Script.Cyrillic,
        >= '\u0600' and <= '\u06FF' => Script.Arabic,
        >= '\u0900' and <= '\u097F' => Script.Devanagari,
        >= '\u3040' and <= '\u30FF' => Script.Kana,
        >= '\u3400' and <= '\u4DBF' => Script.Han,
        >= '\u4E00' and <= '\u9FFF' => Script.Han,
        >= '\uAC00' and <= '\uD7AF' => Script.Hangul,
        _ => Script.Other,
    };
}
