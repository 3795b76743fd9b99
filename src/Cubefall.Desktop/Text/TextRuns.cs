using System.Text;
using HarfBuzzSharp;

namespace Cubefall.Desktop.Text;

/// <summary>Which of the game's fonts draws a stretch of text.</summary>
internal enum FontGroup
{
    /// <summary>Latin, Greek, Cyrillic and whatever no other group claims.</summary>
    Latin,
    Arabic,
    Devanagari,

    /// <summary>Chinese, Japanese and Korean.</summary>
    Cjk,
}

/// <summary>
/// A stretch of text drawn with one font in one direction: <see cref="Level"/> is its bidirectional
/// embedding level (odd = right to left).
/// </summary>
internal readonly record struct TextRun(int Start, int Length, int Level, FontGroup Font, Script Script)
{
    public bool IsRightToLeft => (Level & 1) == 1;
}

/// <summary>
/// Splits a line of text into runs by script and direction and puts them in visual (left-to-right) order.
/// The shaper applies no bidirectional algorithm of its own, so this does the part a single line of game
/// text needs: Arabic and Hebrew letters run right to left; Latin letters and digits inside them stay left
/// to right; spaces and punctuation take the direction of the text around them (or the paragraph's, between
/// two directions); combining marks go with the letter before them.
/// </summary>
internal static class TextRuns
{
    private enum Bidi
    {
        L,
        R,
        EuropeanNumber,
        ArabicNumber,
        Neutral,
        Mark,
    }

    private struct Item
    {
        public int Start;
        public int Length;
        public Bidi Class;
        public FontGroup Font;
        public bool FontFixed;
        public Script Script;
        public int Level;
    }

    /// <summary>Fills <paramref name="runs"/> with the runs of <paramref name="text"/> in visual order.</summary>
    public static void Split(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (text.Length == 0)
        {
            return;
        }

        var items = Classify(text);
        var paragraphLevel = ParagraphLevel(items);
        ResolveNumbers(items, paragraphLevel);
        ResolveNeutrals(items, paragraphLevel);
        AssignLevels(items, paragraphLevel);
        InheritFonts(items);
        Group(items, runs);
        Reorder(runs);
    }

    /// <summary>The base direction of a line: right to left when its first strong letter is.</summary>
    public static bool IsRightToLeftParagraph(string text) => ParagraphLevel(Classify(text)) == 1;

    private static Item[] Classify(string text)
    {
        var list = new List<Item>(text.Length);
        var unicode = UnicodeFunctions.Default;
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            var cp = rune.Value;
            var item = new Item { Start = i, Length = used, Script = unicode.GetScript((uint)cp) };
            (item.Class, item.Font, item.FontFixed) = ClassOf(rune);
            list.Add(item);
            i += used;
        }

        return [.. list];
    }

    private static (Bidi, FontGroup, bool) ClassOf(Rune rune)
    {
        var cp = rune.Value;
        var category = Rune.GetUnicodeCategory(rune);
        if (category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark)
        {
            return (Bidi.Mark, FontGroup.Latin, false);
        }

        if (cp is >= '0' and <= '9')
        {
            return (Bidi.EuropeanNumber, FontGroup.Latin, false);
        }

        if (cp is (>= 0x0660 and <= 0x0669) or (>= 0x06F0 and <= 0x06F9))
        {
            return (Bidi.ArabicNumber, FontGroup.Arabic, true);
        }

        if (IsArabic(cp))
        {
            return Rune.IsLetter(rune) || category == System.Globalization.UnicodeCategory.OtherLetter
                ? (Bidi.R, FontGroup.Arabic, true)
                : (Bidi.Neutral, FontGroup.Arabic, true);
        }

        if (cp is >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F)
        {
            return (Rune.IsLetter(rune) ? Bidi.R : Bidi.Neutral, FontGroup.Latin, false);
        }

        var font = FontOf(cp);
        if (Rune.IsLetter(rune) || category == System.Globalization.UnicodeCategory.SpacingCombiningMark)
        {
            return (Bidi.L, font, font != FontGroup.Latin);
        }

        // CJK punctuation and full-width forms exist only in the CJK font.
        return (Bidi.Neutral, font, font != FontGroup.Latin);
    }

    private static bool IsArabic(int cp) =>
        cp is (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) or (>= 0x0870 and <= 0x08FF)
            or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF);

    private static FontGroup FontOf(int cp) => cp switch
    {
        (>= 0x0900 and <= 0x097F) or (>= 0xA8E0 and <= 0xA8FF) or (>= 0x1CD0 and <= 0x1CFF) => FontGroup.Devanagari,
        (>= 0x1100 and <= 0x11FF) or (>= 0x2E80 and <= 0x2FDF) or (>= 0x3000 and <= 0x33FF) or (>= 0x3400 and <= 0x4DBF)
            or (>= 0x4E00 and <= 0x9FFF) or (>= 0xA960 and <= 0xA97F) or (>= 0xAC00 and <= 0xD7FF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF) => FontGroup.Cjk,
        _ => FontGroup.Latin,
    };

    private static int ParagraphLevel(Item[] items)
    {
        foreach (var item in items)
        {
            if (item.Class == Bidi.L)
            {
                return 0;
            }

            if (item.Class == Bidi.R)
            {
                return 1;
            }
        }

        return 0;
    }

    // Marks take the class of what they sit on; European digits after Arabic letters act as Arabic
    // numbers; after Latin letters (or at the start of a left-to-right line) they are plain Latin text.
    private static void ResolveNumbers(Item[] items, int paragraphLevel)
    {
        var lastStrong = paragraphLevel == 1 ? Bidi.R : Bidi.L;
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.Class == Bidi.Mark)
            {
                item.Class = i == 0 ? Bidi.Neutral : items[i - 1].Class;
            }

            switch (item.Class)
            {
                case Bidi.L:
                case Bidi.R:
                    lastStrong = item.Class;
                    break;
                case Bidi.EuropeanNumber:
                    item.Class = lastStrong == Bidi.L ? Bidi.L : Bidi.ArabicNumber;
                    break;
            }
        }
    }

    // A run of spaces and punctuation between two stretches of one direction takes that direction;
    // between two directions it takes the paragraph's. Numbers count as right to left here.
    private static void ResolveNeutrals(Item[] items, int paragraphLevel)
    {
        var edge = paragraphLevel == 1 ? Bidi.R : Bidi.L;
        for (var i = 0; i < items.Length;)
        {
            if (items[i].Class != Bidi.Neutral)
            {
                i++;
                continue;
            }

            var end = i;
            while (end < items.Length && items[end].Class == Bidi.Neutral)
            {
                end++;
            }

            var before = i == 0 ? edge : Direction(items[i - 1].Class);
            var after = end == items.Length ? edge : Direction(items[end].Class);
            var resolved = before == after ? before : edge;
            for (var k = i; k < end; k++)
            {
                items[k].Class = resolved;
            }

            i = end;
        }
    }

    private static Bidi Direction(Bidi c) => c == Bidi.L ? Bidi.L : Bidi.R;

    private static void AssignLevels(Item[] items, int paragraphLevel)
    {
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            item.Level = (paragraphLevel, item.Class) switch
            {
                (0, Bidi.L) => 0,
                (0, Bidi.R) => 1,
                (0, _) => 2,
                (_, Bidi.R) => 1,
                _ => 2,
            };
        }
    }

    // Spaces, punctuation and digits have no font of their own: they use the font of the letters they
    // stand with (before them, else after them), so that a run is broken only where the script changes.
    private static void InheritFonts(Item[] items)
    {
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].FontFixed)
            {
                continue;
            }

            var found = false;
            for (var k = i - 1; k >= 0 && items[k].Level == items[i].Level; k--)
            {
                if (items[k].FontFixed)
                {
                    items[i].Font = items[k].Font;
                    found = true;
                    break;
                }
            }

            for (var k = i + 1; !found && k < items.Length && items[k].Level == items[i].Level; k++)
            {
                if (items[k].FontFixed)
                {
                    items[i].Font = items[k].Font;
                    found = true;
                }
            }
        }
    }

    private static void Group(Item[] items, List<TextRun> runs)
    {
        var start = 0;
        var script = Script.Common;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var own = IsSpecific(item.Script) ? item.Script : Script.Common;
            var breaks = i > start
                && (item.Level != items[start].Level || item.Font != items[start].Font
                    || (own != Script.Common && script != Script.Common && own != script && !SameCjkRun(own, script)));
            if (breaks)
            {
                Add(items, start, i, script, runs);
                start = i;
                script = Script.Common;
            }

            if (script == Script.Common && own != Script.Common)
            {
                script = own;
            }
        }

        Add(items, start, items.Length, script, runs);
    }

    // Han, kana and Hangul share one font and one run; the run is shaped as Han unless it is Hangul only.
    private static bool SameCjkRun(Script a, Script b) => IsCjk(a) && IsCjk(b);

    private static bool IsCjk(Script s) => s == Script.Han || s == Script.Hiragana || s == Script.Katakana || s == Script.Hangul || s == Script.Bopomofo;

    private static bool IsSpecific(Script s) => s != Script.Common && s != Script.Inherited && s != Script.Unknown && s != Script.Invalid;

    private static void Add(Item[] items, int from, int to, Script script, List<TextRun> runs)
    {
        var first = items[from];
        var last = items[to - 1];
        if (first.Font == FontGroup.Cjk && script != Script.Hangul && IsCjk(script))
        {
            script = Script.Han;
        }

        if (script == Script.Common)
        {
            script = first.Font switch
            {
                FontGroup.Arabic => Script.Arabic,
                FontGroup.Devanagari => Script.Devanagari,
                FontGroup.Cjk => Script.Han,
                _ => Script.Latin,
            };
        }

        runs.Add(new TextRun(first.Start, last.Start + last.Length - first.Start, first.Level, first.Font, script));
    }

    // From the highest level down to the lowest odd one, every stretch of runs at that level or above is
    // reversed: right-to-left text reads backwards on screen, and left-to-right numbers inside it read forwards.
    private static void Reorder(List<TextRun> runs)
    {
        var highest = 0;
        var lowestOdd = int.MaxValue;
        foreach (var r in runs)
        {
            highest = Math.Max(highest, r.Level);
            if ((r.Level & 1) == 1)
            {
                lowestOdd = Math.Min(lowestOdd, r.Level);
            }
        }

        if (lowestOdd == int.MaxValue)
        {
            lowestOdd = highest % 2 == 1 ? highest : highest + 1;
        }

        for (var level = highest; level >= lowestOdd; level--)
        {
            for (var i = 0; i < runs.Count;)
            {
                if (runs[i].Level < level)
                {
                    i++;
                    continue;
                }

                var end = i;
                while (end < runs.Count && runs[end].Level >= level)
                {
                    end++;
                }

                runs.Reverse(i, end - i);
                i = end;
            }
        }
    }
}
