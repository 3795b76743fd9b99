namespace Cubefall.Engine;

/// <summary>The Unicode line-breaking classes (the Line_Break property's short names).</summary>
public enum LineBreakClass : byte
{
    XX, AI, AL, B2, BA, BB, BK, CB, CJ, CL, CM, CP, CR, EB, EM, EX, GL, H2, H3, HL, HY, ID, IN, IS, JL, JT, JV,
    LF, NL, NS, NU, OP, PO, PR, QU, RI, SA, SG, SP, SY, WJ, ZW, ZWJ,
}

/// <summary>
/// Where a text may break into lines, by the Unicode line-breaking algorithm (UAX #14) over the
/// Line_Break property of every code point (<see cref="LineBreakTable"/>, generated from the Unicode
/// character database): between words, never before closing punctuation such as "，" or "。", never
/// inside a cluster of a letter and its combining marks (a Devanagari consonant with its vowel signs),
/// and between two ideographs. The rules are the standard ones in their order, with the tailorings the
/// standard allows for South-East Asian scripts (their words need a dictionary; here they count as
/// letters) and for Korean (words, not syllables), and without the pictographic-emoji exception of its
/// last rules.
/// </summary>
public static class LineBreaker
{
    /// <summary>The Line_Break class of <paramref name="codePoint"/>.</summary>
    public static LineBreakClass ClassOf(int codePoint)
    {
        var starts = LineBreakTable.Starts;
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= codePoint)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return LineBreakTable.Classes[lo];
    }

    /// <summary>
    /// Fills <paramref name="breaks"/> with the places in <paramref name="text"/> (string indices, in
    /// order, each above 0 and below the text's length) where a line may end before the character there.
    /// </summary>
    public static void FindBreaks(string text, List<int> breaks)
    {
        breaks.Clear();
        LineBreakClass? before = null;   // the resolved class of the previous character
        var beforeOriginal = LineBreakClass.XX;
        var twoBefore = LineBreakClass.XX;
        var lastNonSpace = LineBreakClass.XX;
        var regionalRun = 0;
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var codePoint = char.ConvertToUtf32(text, i);
            var original = Resolve(ClassOf(codePoint));
            var cls = original;
            var attached = false;
            if (cls is LineBreakClass.CM or LineBreakClass.ZWJ)
            {
                // A combining mark goes with the character before it, unless that one ends a line or is a space.
                if (before is { } b && b is not (LineBreakClass.BK or LineBreakClass.CR or LineBreakClass.LF or LineBreakClass.NL or LineBreakClass.SP or LineBreakClass.ZW))
                {
                    cls = b;
                    attached = true;
                }
                else
                {
                    cls = LineBreakClass.AL;
                }
            }

            if (before is { } prev && !attached && CanBreak(prev, beforeOriginal, twoBefore, lastNonSpace, regionalRun, cls, codePoint))
            {
                breaks.Add(i);
            }

            if (before is { } p && p != LineBreakClass.SP)
            {
                lastNonSpace = p;
            }

            if (!attached)
            {
                twoBefore = before ?? LineBreakClass.XX;
                regionalRun = cls == LineBreakClass.RI ? regionalRun + 1 : 0;
            }

            before = cls;
            beforeOriginal = original;
        }
    }

    // Classes the standard resolves before the rules: ambiguous, surrogate and unknown ones are letters,
    // South-East Asian ones letters too (without a dictionary), conditional Japanese starters non-starters.
    // Korean is set the way its readers expect on screen: words break at spaces, not between syllables,
    // so its syllables and jamo count as letters (a tailoring the standard allows).
    private static LineBreakClass Resolve(LineBreakClass c) => c switch
    {
        LineBreakClass.AI or LineBreakClass.SG or LineBreakClass.XX or LineBreakClass.SA => LineBreakClass.AL,
        LineBreakClass.H2 or LineBreakClass.H3 or LineBreakClass.JL or LineBreakClass.JV or LineBreakClass.JT => LineBreakClass.AL,
        LineBreakClass.CJ => LineBreakClass.NS,
        _ => c,
    };

    private static bool CanBreak(LineBreakClass prev, LineBreakClass prevOriginal, LineBreakClass twoBefore, LineBreakClass lastNonSpace, int regionalRun, LineBreakClass cur, int codePoint)
    {
        // Hard breaks: after a line end; never before one, nor before spaces or a zero-width space.
        if (prev is LineBreakClass.BK or LineBreakClass.LF or LineBreakClass.NL || (prev == LineBreakClass.CR && cur != LineBreakClass.LF))
        {
            return true;
        }

        if (cur is LineBreakClass.BK or LineBreakClass.CR or LineBreakClass.LF or LineBreakClass.NL or LineBreakClass.SP or LineBreakClass.ZW)
        {
            return false;
        }

        var afterSpaces = prev == LineBreakClass.SP ? lastNonSpace : prev;
        if (afterSpaces == LineBreakClass.ZW)
        {
            return true;
        }

        if (prevOriginal == LineBreakClass.ZWJ || prev == LineBreakClass.WJ || cur == LineBreakClass.WJ || prev == LineBreakClass.GL)
        {
            return false;
        }

        if (cur == LineBreakClass.GL && prev is not (LineBreakClass.SP or LineBreakClass.BA or LineBreakClass.HY))
        {
            return false;
        }

        // Closing punctuation never starts a line; nothing breaks after an opening one, spaces or not.
        if (cur is LineBreakClass.CL or LineBreakClass.CP or LineBreakClass.EX or LineBreakClass.IS or LineBreakClass.SY || afterSpaces == LineBreakClass.OP)
        {
            return false;
        }

        if ((cur == LineBreakClass.OP && afterSpaces == LineBreakClass.QU)
            || (cur == LineBreakClass.NS && afterSpaces is LineBreakClass.CL or LineBreakClass.CP)
            || (cur == LineBreakClass.B2 && afterSpaces == LineBreakClass.B2))
        {
            return false;
        }

        // After spaces a line may break (between words).
        if (prev == LineBreakClass.SP)
        {
            return true;
        }

        if (cur == LineBreakClass.QU || prev == LineBreakClass.QU)
        {
            return false;
        }

        if (cur == LineBreakClass.CB || prev == LineBreakClass.CB)
        {
            return true;
        }

        if (cur is LineBreakClass.BA or LineBreakClass.HY or LineBreakClass.NS || prev == LineBreakClass.BB
            || (prev is LineBreakClass.HY or LineBreakClass.BA && twoBefore == LineBreakClass.HL)
            || (prev == LineBreakClass.SY && cur == LineBreakClass.HL)
            || cur == LineBreakClass.IN)
        {
            return false;
        }

        // Letters, numbers and their prefixes and suffixes stay together.
        var letter = cur is LineBreakClass.AL or LineBreakClass.HL;
        var prevLetter = prev is LineBreakClass.AL or LineBreakClass.HL;
        if ((prevLetter && cur == LineBreakClass.NU) || (prev == LineBreakClass.NU && letter)
            || (prev == LineBreakClass.PR && cur is LineBreakClass.ID or LineBreakClass.EB or LineBreakClass.EM)
            || (prev is LineBreakClass.ID or LineBreakClass.EB or LineBreakClass.EM && cur == LineBreakClass.PO)
            || (prev is LineBreakClass.PR or LineBreakClass.PO && letter) || (prevLetter && cur is LineBreakClass.PR or LineBreakClass.PO)
            || (prev is LineBreakClass.CL or LineBreakClass.CP or LineBreakClass.NU && cur is LineBreakClass.PO or LineBreakClass.PR)
            || (prev is LineBreakClass.PO or LineBreakClass.PR && cur is LineBreakClass.OP or LineBreakClass.NU)
            || (prev is LineBreakClass.HY or LineBreakClass.IS or LineBreakClass.NU or LineBreakClass.SY && cur == LineBreakClass.NU))
        {
            return false;
        }

        if ((prevLetter && letter) || (prev == LineBreakClass.IS && letter))
        {
            return false;
        }

        // A letter or number before an opening bracket, a closing one before a letter: not for the wide East Asian brackets.
        if ((prev is LineBreakClass.AL or LineBreakClass.HL or LineBreakClass.NU && cur == LineBreakClass.OP && !IsEastAsianWide(codePoint))
            || (prev == LineBreakClass.CP && (letter || cur == LineBreakClass.NU)))
        {
            return false;
        }

        // Flags are pairs of regional indicators.
        if (prev == LineBreakClass.RI && cur == LineBreakClass.RI && regionalRun % 2 == 1)
        {
            return false;
        }

        return !(prev == LineBreakClass.EB && cur == LineBreakClass.EM);
    }

    // The full-width and wide forms of the East Asian scripts, whose brackets allow a break before them.
    private static bool IsEastAsianWide(int codePoint) => codePoint is >= 0x2E80 and <= 0xA4CF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60;
}
