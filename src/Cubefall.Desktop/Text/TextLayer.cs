using Cubefall.Engine;

namespace Cubefall.Desktop.Text;

/// <summary>The text layer as the window uses it: fonts, the shaper (also the scene's text measure) and the texture cache.</summary>
internal sealed class TextLayer : IDisposable
{
    private readonly FontCatalog _fonts;

    private TextLayer(FontCatalog fonts)
    {
        _fonts = fonts;
        Shaper = new TextShaper(fonts);
        Textures = new TextTextureCache(Shaper);
    }

    public TextShaper Shaper { get; }

    public TextTextureCache Textures { get; }

    /// <summary>
    /// Loads the fonts; null when the shaping or drawing libraries cannot be loaded, in which case the
    /// window falls back to its own simple font for the heads-up text and draws cubes without labels.
    /// The font setting (<paramref name="fontFolder"/>, else CUBEFALL_FONT_DIR) names a folder searched
    /// first; set but empty, it leaves only the fonts carried with the game.
    /// </summary>
    public static TextLayer? TryCreate(string? fontFolder)
    {
        try
        {
            var setting = fontFolder ?? Environment.GetEnvironmentVariable("CUBEFALL_FONT_DIR");
            var fonts = FontCatalog.FromSetting(setting, FontCatalog.CarriedFolder);

            // Loading the first font loads the native libraries, so a missing one shows here and not mid-game.
            _ = fonts.Get(FontGroup.Latin, bold: true, language: null);
            return new TextLayer(fonts);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            ConsoleLog.LogError($"The text layer could not start ({e.Message}); texts are drawn with the window's built-in font.");
            return null;
        }
    }

    /// <summary>
    /// Shapes and rasterises a line in the regular and the bold face, off the window's thread, so that the
    /// code and the native libraries that turn texts into pictures are ready when the first frame needs them.
    /// </summary>
    public TextLayer WarmedUp()
    {
        foreach (var bold in (ReadOnlySpan<bool>)[false, true])
        {
            using var line = Shaper.Shape("Cubefall 2048", 32, bold);
            _ = TextRasterizer.Rasterize(line, new ColorRgba(255, 255, 255, 255));
        }

        return this;
    }

    public void Dispose()
    {
        Textures.Dispose();
        _fonts.Dispose();
    }
}
