using System.Globalization;
using Cubefall.Desktop.Text;
using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>The small heads-up text above the board: the score, the best score, and the end of a match.</summary>
internal sealed class Hud
{
    private static readonly ColorRgba _textColor = new(236, 238, 246);
    private static readonly ColorRgba _dimColor = new(150, 158, 184);
    private static readonly ColorRgba _overColor = new(255, 196, 92);

    private readonly TextTextureCache? _text;
    private int _shownScore = -1;
    private int _shownBest = -1;
    private string _scoreText = "";
    private string _bestText = "";

    public Hud(TextTextureCache? text)
    {
        _text = text;
    }

    /// <summary>Draws in screen pixels of the drawing surface (<paramref name="width"/> × <paramref name="height"/>), after the board.</summary>
    public void Draw(int width, int height, float pixelScale)
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            return;
        }

        // Texts are rebuilt only when a number changes, so a steady frame allocates nothing.
        if (manager.Score != _shownScore)
        {
            _shownScore = manager.Score;
            _scoreText = string.Create(CultureInfo.InvariantCulture, $"Score {_shownScore}");
        }

        if (manager.BestScore != _shownBest)
        {
            _shownBest = manager.BestScore;
            _bestText = string.Create(CultureInfo.InvariantCulture, $"Best {_shownBest}");
        }

        var size = Math.Clamp(height * 0.03f, 14f, 48f);
        var top = height * 0.012f;
        DrawText(_scoreText, width / 2f, top, size, _textColor, pixelScale);
        DrawText(_bestText, width / 2f, top + (size * 1.25f), size * 0.7f, _dimColor, pixelScale);
        if (Movement.Instance?.State == MovementStateType.GameOver)
        {
            // On a dark band across the board, so it reads over the cubes.
            var band = size * 2.6f;
            Raylib.DrawRectangle(0, (int)((height * 0.4f) - (band * 0.2f)), width, (int)band, new Color(12, 14, 22, 215));
            DrawText("Game over", width / 2f, height * 0.4f, size * 1.6f, _overColor, pixelScale);
        }
    }

    private void DrawText(string text, float centreX, float top, float size, ColorRgba color, float pixelScale)
    {
        if (_text is null)
        {
            var fallbackSize = (int)size;
            var w = Raylib.MeasureText(text, fallbackSize);
            Raylib.DrawText(text, (int)(centreX - (w / 2f)), (int)top, fallbackSize, new Color(color.R, color.G, color.B, color.A));
            return;
        }

        // Rasterised at the surface's real pixel density, drawn at screen size.
        var pixels = Math.Max(6, (int)MathF.Round(size * pixelScale / 2f) * 2);
        var tex = _text.Get(text, pixels, color, bold: true);
        if (!tex.IsValid)
        {
            return;
        }

        var scale = size / pixels;
        var dest = new Rectangle(centreX - (tex.Width * scale / 2f), top, tex.Width * scale, tex.Height * scale);
        Raylib.DrawTexturePro(tex.Texture, new Rectangle(0, 0, tex.Width, tex.Height), dest, System.Numerics.Vector2.Zero, 0f, Color.White);
    }
}
