using System.Globalization;

namespace Cubefall.Engine;

/// <summary>Where the lines of a text sit across its rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,

    /// <summary>Where reading starts: left for left-to-right text, right for right-to-left text.</summary>
    Start,
}

/// <summary>Where the block of lines of a text sits up and down its rectangle.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>What a text does when it is larger than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>One line per paragraph, drawn beyond the rectangle if need be.</summary>
    Overflow,

    /// <summary>One line per paragraph, the glyphs made smaller (down to the minimum scale) until it fits the width.</summary>
    Shrink,

    /// <summary>Lines broken between words (between characters where there are no spaces), made smaller until they fit the height.</summary>
    Wrap,
}

/// <summary>
/// A text widget. Its text is either set in code (numbers) or, when its object has a
/// <see cref="LocalizedText"/>, that component's text in the current language. Texts are in reading
/// order; the platform's text layer shapes each line (joining, direction, conjuncts) when drawing.
/// Sizes are canvas units; lines are laid out with the scene's text measurer and kept until the text,
/// the size or the rectangle changes.
/// </summary>
public sealed class UIText : UIGraphic
{
    private const float SHRINK_STEP = 0.92f;

    private readonly List<string> _lines = [];
    private string _text = "";
    private LayoutKey _layoutKey;
    private float _layoutFontSize;

    public UIText()
    {
        RaycastTarget = false;
    }

    /// <summary>The shown text: the localised text when the object has a <see cref="LocalizedText"/>, else the one set.</summary>
    public string Text
    {
        get => SceneObject.GetComponent<LocalizedText>() is { } localized ? localized.Text : _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 28f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    public TextOverflow Overflow { get; set; } = TextOverflow.Shrink;

    /// <summary>The smallest share of <see cref="FontSize"/> that shrinking may go down to.</summary>
    public float MinFontScale { get; set; } = 0.5f;

    /// <summary>Line height as a multiple of the measurer's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The width of the text's longest paragraph on one line at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            var text = Text;
            var measurer = Scene.TextMeasurer;
            var widest = 0f;
            var start = 0;
            while (start <= text.Length)
            {
                var end = text.IndexOf('\n', start);
                if (end < 0)
                {
                    end = text.Length;
                }

                widest = MathF.Max(widest, measurer.MeasureWidth(text[start..end], FontSize));
                start = end + 1;
            }

            return widest;
        }
    }

    /// <summary>The lines to draw, laid out for the current rectangle.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            EnsureLayout();
            return _lines;
        }
    }

    /// <summary>The glyph size the lines are drawn with (below <see cref="FontSize"/> when shrunk to fit).</summary>
    public float LayoutFontSize
    {
        get
        {
            EnsureLayout();
            return _layoutFontSize;
        }
    }

    /// <summary>Distance from one line's top to the next one's, at <see cref="LayoutFontSize"/>.</summary>
    public float LayoutLineHeight => Scene.TextMeasurer.LineHeight(LayoutFontSize) * LineSpacing;

    private void EnsureLayout()
    {
        var text = Text;
        var size = RectTransform.Size;
        var key = new LayoutKey(text, size.X, size.Y, FontSize, Overflow, MinFontScale, LineSpacing, Scene.TextMeasurer);
        if (key == _layoutKey && _lines.Count > 0)
        {
            return;
        }

        _layoutKey = key;
        Layout(text, size.X, size.Y);
    }

    private void Layout(string text, float width, float height)
    {
        var measurer = Scene.TextMeasurer;
        var fontSize = FontSize;
        var minSize = FontSize * Math.Clamp(MinFontScale, 0.05f, 1f);
        while (true)
        {
            _lines.Clear();
            var widest = 0f;
            foreach (var paragraph in text.Split('\n'))
            {
                if (Overflow == TextOverflow.Wrap)
                {
                    // A word is cut only once the text cannot shrink any further.
                    Wrap(paragraph, fontSize, width, measurer, breakWords: fontSize <= minSize);
                }
                else
                {
                    _lines.Add(paragraph);
                }
            }

            foreach (var line in _lines)
            {
                widest = MathF.Max(widest, measurer.MeasureWidth(line, fontSize));
            }

            var fits = Overflow switch
            {
                TextOverflow.Shrink => widest <= width + 0.5f,
                TextOverflow.Wrap => _lines.Count * measurer.LineHeight(fontSize) * LineSpacing <= height + 0.5f && widest <= width + 0.5f,
                _ => true,
            };
            if (fits || fontSize <= minSize)
            {
                break;
            }

            fontSize = MathF.Max(minSize, fontSize * SHRINK_STEP);
        }

        _layoutFontSize = fontSize;
    }

    // Lines end only where the line-breaking rules allow (between words, between ideographs but not before
    // closing punctuation); the spaces at a line's end do not count toward its width. A piece wider than
    // the line stays whole, so the layout shrinks the text a step, unless words may be cut.
    private void Wrap(string paragraph, float fontSize, float width, ITextMeasurer measurer, bool breakWords)
    {
        LineBreaker.FindBreaks(paragraph, _breaks);
        var line = "";
        var start = 0;
        for (var b = 0; b <= _breaks.Count; b++)
        {
            var end = b < _breaks.Count ? _breaks[b] : paragraph.Length;
            var piece = paragraph[start..end];
            start = end;
            var candidate = line + piece;
            if (measurer.MeasureWidth(candidate.TrimEnd(), fontSize) <= width)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                _lines.Add(line.TrimEnd());
            }

            line = breakWords && measurer.MeasureWidth(piece.TrimEnd(), fontSize) > width ? BreakLongWord(piece, fontSize, width, measurer) : piece;
        }

        _lines.Add(line.TrimEnd());
    }

    // A word wider than the line at the smallest size breaks between characters (whole clusters).
    private string BreakLongWord(string word, float fontSize, float width, ITextMeasurer measurer)
    {
        var line = "";
        var elements = StringInfo.GetTextElementEnumerator(word);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            var candidate = line + element;
            if (line.Length > 0 && measurer.MeasureWidth(candidate, fontSize) > width)
            {
                _lines.Add(line);
                line = element;
            }
            else
            {
                line = candidate;
            }
        }

        return line;
    }

    private readonly List<int> _breaks = [];

    private readonly record struct LayoutKey(
        string? Text, float Width, float Height, float FontSize, TextOverflow Overflow, float MinScale, float Spacing, ITextMeasurer? Measurer);
}
