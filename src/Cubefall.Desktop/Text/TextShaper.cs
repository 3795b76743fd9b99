/*
 * Turns a string into glyph ids and positions that TextRasterizer can draw, and measures text by
 * the same route. Shape has TextRuns put the text in visual order, then shapes run after run while
 * moving a pen x to the right. MeasureWidth keeps only the width of such a line, while LineHeight
 * reads the font's spacing without shaping. Both cache their results for the current Language, so
 * a different one empties the caches. A ShapedLine holds native fonts and must stay undisposed
 * until it has been drawn.
 */
using Cubefall.Engine;
using HarfBuzzSharp;
using SkiaSharp;

namespace Cubefall.Desktop.Text;

/// <summary>One shaped run: the glyph ids the shaper chose and where each one goes on the line.</summary>
internal sealed class ShapedRun(FontFace face, SKFont font, ushort[] glyphs, SKPoint[] positions, float advance)
{
    /// <summary>How far the run moves the pen.</summary>
    public float Advance { get; } = advance;

    public FontFace Face { get; } = face;

    public SKFont Font { get; } = font;

    public ushort[] Glyphs { get; } = glyphs;

    /// <summary>
    /// Already includes the x at which the run starts, so the rasterizer draws each run from the
    /// same origin.
    /// </summary>
    public SKPoint[] Positions { get; } = positions;
}

/// <summary>A shaped line in visual order, with x from 0 at its left edge and y on its baseline.</summary>
internal sealed class ShapedLine : IDisposable
{
    public List<ShapedRun> Runs { get; } = [];

    public float Width { get; set; }

    /// <summary>Height above the baseline (positive).</summary>
    public float Ascent { get; set; }

    /// <summary>Depth below the baseline (positive).</summary>
    public float Descent { get; set; }

    public void Dispose()
    {
        // The line owns the fonts of its runs; clearing the list afterwards keeps a second Dispose
        // from freeing them again.
        foreach (var run in Runs)
        {
            run.Font.Dispose();
        }

        Runs.Clear();
    }
}

/// <summary>
/// Shapes one line of text: splits it into runs by script and direction, gives each run its direction,
/// script, language and font, and lets the shaper choose the glyphs. Also the platform's text measure.
/// </summary>
internal sealed class TextShaper : ITextMeasurer
{
    private const int MEASURE_CACHE_SIZE = 512;

    private readonly FontCatalog _fonts;
    /// <summary>
    /// Scratch list that Split refills on each Shape call, so one call must finish with it before
    /// the next begins.
    /// </summary>
    private readonly List<TextRun> _runs = [];
    /// <summary>
    /// Keyed by text and pixel size only, because MeasureWidth shapes in regular weight.
    /// </summary>
    private readonly Dictionary<(string, float), float> _widths = [];
    private readonly Dictionary<float, float> _lineHeights = [];
    private readonly HashSet<string> _reportedMissing = [];
    private string? _language;

    public TextShaper(FontCatalog fonts)
    {
        _fonts = fonts;
    }

    /// <summary>The language of the game's texts (a tag such as "ar" or "ja"): it picks the CJK face and language rules.</summary>
    public string? Language
    {
        get => _language;
        set
        {
            if (value != _language)
            {
                _language = value;

                // The language picks the face, and so the widths and the line height.
                _widths.Clear();
                _lineHeights.Clear();
            }
        }
    }

    public ShapedLine Shape(string text, float pixelSize, bool bold)
    {
        var line = new ShapedLine();
        var fallback = _fonts.Fallback(bold);
        // Starting from the Latin face gives empty text a height too. Skia's ascent is negative
        // above the baseline, hence the sign change.
        var metricsFace = _fonts.Get(FontGroup.Latin, bold, Language) ?? fallback;
        if (metricsFace is not null)
        {
            using var metricsFont = NewFont(metricsFace, pixelSize);
            var m = metricsFont.Metrics;
            line.Ascent = -m.Ascent;
            line.Descent = m.Descent;
        }

        TextRuns.Split(text, _runs);
        var x = 0f;
        foreach (var run in _runs)
        {
            var face = _fonts.Get(run.Font, bold, Language);
            if (face is null)
            {
                // A run without a face adds no glyphs and no width; the next run starts at the
                // same x.
                continue;
            }

            var shaped = ShapeRun(text, run, face, pixelSize, x);
            // Glyph 0 means the face lacks the character. The whole run is then shaped again with
            // the fallback face, which wins only with strictly fewer gaps: 3 against 1 switches, 2
            // against 2 keeps the first face. The losing font is disposed here because it never
            // joins the line.
            if (shaped.Glyphs.AsSpan().Contains((ushort)0) && fallback is not null && !ReferenceEquals(face, fallback))
            {
                var retry = ShapeRun(text, run, fallback, pixelSize, x);
                if (Missing(retry) < Missing(shaped))
                {
                    shaped.Font.Dispose();
                    shaped = retry;
                    face = fallback;
                }
                else
                {
                    retry.Font.Dispose();
                }
            }

            // Counts what is still missing after the fallback; the set limits the log to one
            // message per text, even if it is shaped every frame.
            if (Missing(shaped) > 0 && _reportedMissing.Add(text))
            {
                ConsoleLog.LogError($"No font has every character of \"{text}\"; the missing ones are drawn as empty boxes.");
            }

            line.Runs.Add(shaped);
            x += shaped.Advance;
            var runMetrics = shaped.Font.Metrics;
            // The line grows to fit its tallest run, for instance when another script's face rises
            // above the Latin one.
            line.Ascent = Math.Max(line.Ascent, -runMetrics.Ascent);
            line.Descent = Math.Max(line.Descent, runMetrics.Descent);
        }

        line.Width = x;
        return line;
    }

    public float MeasureWidth(string text, float pixelSize)
    {
        if (_widths.TryGetValue((text, pixelSize), out var width))
        {
            return width;
        }

        using (var line = Shape(text, pixelSize, bold: false))
        {
            width = line.Width;
        }

        // A full cache is emptied in one go before the new width goes in, so it never holds more
        // than 512 entries.
        if (_widths.Count >= MEASURE_CACHE_SIZE)
        {
            _widths.Clear();
        }

        _widths[(text, pixelSize)] = width;
        return width;
    }

    /// <summary>Asked for every text in every frame, so kept per size: making a font for it allocates.</summary>
    public float LineHeight(float pixelSize)
    {
        if (_lineHeights.TryGetValue(pixelSize, out var height))
        {
            return height;
        }

        var face = _fonts.Get(FontGroup.Latin, false, Language) ?? _fonts.Fallback(false);
        if (face is null)
        {
            // With no face at all the height is estimated from the size: 20 pixels give 24.
            height = pixelSize * 1.2f;
        }
        else
        {
            using var font = NewFont(face, pixelSize);
            height = font.Spacing;
        }

        if (_lineHeights.Count >= MEASURE_CACHE_SIZE)
        {
            _lineHeights.Clear();
        }

        _lineHeights[pixelSize] = height;
        return height;
    }

    /// <summary>
    /// Passes the whole text with the run's range, so the shaper can see the neighbouring
    /// characters. The font is left undisposed on purpose: it goes out with the run, and the caller
    /// must free it.
    /// </summary>
    private ShapedRun ShapeRun(string text, TextRun run, FontFace face, float pixelSize, float x)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text, run.Start, run.Length);
        buffer.Direction = run.IsRightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = run.Script;
        buffer.Language = new Language(LanguageFor(run));
        var font = NewFont(face, pixelSize);
        var result = face.Shaper.Shape(buffer, x, 0, font);
        var glyphs = new ushort[result.Codepoints.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            // After shaping, Codepoints holds glyph ids, no longer characters; the text blob takes
            // them as 16-bit values.
            glyphs[i] = (ushort)result.Codepoints[i];
        }

        return new ShapedRun(face, font, glyphs, result.Points, result.Width);
    }

    private static int Missing(ShapedRun run)
    {
        var n = 0;
        foreach (var g in run.Glyphs)
        {
            n += g == 0 ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// The game's language is used only where it fits the run's script. With "zh", a Han run
    /// defaults to "ja", both map to "CJK", and "zh" is kept; with "ar", a Latin run gets "en".
    /// </summary>
    private string LanguageFor(TextRun run)
    {
        var script = run.Script;
        var hint = Language;
        if (!string.IsNullOrEmpty(hint) && ScriptOfLanguage(hint) == ScriptOfLanguage(DefaultLanguage(script, run.Font)))
        {
            return hint;
        }

        return DefaultLanguage(script, run.Font);
    }

    private static string DefaultLanguage(Script script, FontGroup font)
    {
        if (script == Script.Arabic)
        {
            return "ar";
        }

        if (script == Script.Devanagari)
        {
            return "hi";
        }

        if (script == Script.Cyrillic)
        {
            return "ru";
        }

        if (script == Script.Hangul)
        {
            return "ko";
        }

        return font == FontGroup.Cjk ? "ja" : "en";
    }

    /// <summary>
    /// Only the part before the first hyphen or underscore counts, so "zh-TW" becomes "zh" and
    /// gives "CJK". The labels serve only for comparison in LanguageFor, and unlisted languages
    /// count as "Latn".
    /// </summary>
    private static string ScriptOfLanguage(string tag)
    {
        var lang = tag.Split('-', '_')[0].ToLowerInvariant();
        return lang switch
        {
            "ar" or "fa" or "ur" => "Arab",
            "hi" or "mr" or "ne" => "Deva",
            "ru" or "uk" or "bg" or "sr" => "Cyrl",
            "ja" or "zh" or "ko" => "CJK",
            _ => "Latn",
        };
    }

    /// <summary>
    /// Measuring and drawing share these settings, so widths match the drawn glyphs. Each call
    /// makes a new font that the caller must dispose.
    /// </summary>
    private static SKFont NewFont(FontFace face, float pixelSize) => new(face.Typeface, pixelSize)
    {
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.Slight,
    };
}
