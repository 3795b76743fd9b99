using Cubefall.Engine;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Cubefall.Desktop.Text;

/// <summary>One loaded font: the typeface that draws the glyphs and the shaper that picks them.</summary>
internal sealed class FontFace : IDisposable
{
    public FontFace(string path, int index, SKTypeface typeface)
    {
        Path = path;
        Index = index;
        Typeface = typeface;
        Shaper = new SKShaper(typeface);
    }

    public string Path { get; }

    public int Index { get; }

    public SKTypeface Typeface { get; }

    public SKShaper Shaper { get; }

    public string FamilyName => Typeface.FamilyName;

    public void Dispose()
    {
        Shaper.Dispose();
        Typeface.Dispose();
    }
}

/// <summary>
/// Finds and loads the game's fonts from files: a folder given by a setting first, then the fonts
/// carried with the game (the "fonts" folder next to the executable, which the release archive fills),
/// then the user's and the system's font folders of the system the game runs on. The drawing library's dependency-free build has no font manager, so fonts
/// are picked by file name: Noto Sans for Latin, Greek and Cyrillic, Noto Sans Arabic, Noto Sans
/// Devanagari and Noto Sans CJK, each falling back to DejaVu Sans. Which scripts lack their font is
/// logged once, when the catalog is made.
/// </summary>
internal sealed class FontCatalog : IDisposable
{
    /// <summary>The fonts carried with the game: the "fonts" folder next to the executable.</summary>
    public static string CarriedFolder { get; } = System.IO.Path.Combine(AppContext.BaseDirectory, "fonts");

    // File names by group, regular then bold, in order of preference.
    private static readonly Dictionary<FontGroup, (string[] Regular, string[] Bold)> _wanted = new()
    {
        [FontGroup.Latin] = (["NotoSans-Regular.ttf", "NotoSans-Regular.otf"], ["NotoSans-Bold.ttf", "NotoSans-Bold.otf"]),
        [FontGroup.Arabic] = (["NotoSansArabic-Regular.ttf", "NotoSansArabic-Regular.otf", "NotoNaskhArabic-Regular.ttf"],
            ["NotoSansArabic-Bold.ttf", "NotoSansArabic-Bold.otf", "NotoNaskhArabic-Bold.ttf"]),
        [FontGroup.Devanagari] = (["NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari-Regular.otf"],
            ["NotoSansDevanagari-Bold.ttf", "NotoSansDevanagari-Bold.otf"]),
        [FontGroup.Cjk] = (["NotoSansCJK-Regular.ttc", "NotoSansCJKjp-Regular.otf", "NotoSansCJKsc-Regular.otf"],
            ["NotoSansCJK-Bold.ttc", "NotoSansCJKjp-Bold.otf", "NotoSansCJKsc-Bold.otf"]),
    };

    private static readonly string[] _fallbackRegular = ["DejaVuSans.ttf"];
    private static readonly string[] _fallbackBold = ["DejaVuSans-Bold.ttf", "DejaVuSans.ttf"];

    // Faces of the CJK collection by language; the collection's own order is JP, KR, SC, TC, HK.
    private static readonly string[] _cjkFamilies = ["Noto Sans CJK JP", "Noto Sans CJK KR", "Noto Sans CJK SC", "Noto Sans CJK TC", "Noto Sans CJK HK"];

    private readonly Dictionary<string, string> _files = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(FontGroup, bool, int), FontFace?> _loaded = [];
    private FontFace? _fallbackRegularFace;
    private FontFace? _fallbackBoldFace;

    /// <param name="fontFolder">A folder searched first (the font folder setting), or null.</param>
    /// <param name="searchSystemFolders">False to use only <paramref name="fontFolder"/> and <paramref name="carriedFolder"/>.</param>
    /// <param name="carriedFolder">The fonts carried with the game (<see cref="CarriedFolder"/>), searched next; null for none.</param>
    public FontCatalog(string? fontFolder, bool searchSystemFolders = true, string? carriedFolder = null)
    {
        if (!string.IsNullOrEmpty(fontFolder))
        {
            if (Directory.Exists(fontFolder))
            {
                Index(fontFolder);
            }
            else
            {
                ConsoleLog.LogError($"Font folder {fontFolder} does not exist; using the other fonts.");
            }
        }

        if (carriedFolder is not null)
        {
            Index(carriedFolder);
        }

        if (searchSystemFolders)
        {
            foreach (var folder in Platform.SystemPlaces.FontFolders())
            {
                Index(folder);
            }
        }

        ReportMissing();
    }

    /// <summary>
    /// The catalog for the font setting: its folder first, then <paramref name="carriedFolder"/>, then the
    /// system's. A setting that is given but empty means the carried fonts alone, so a run can show what
    /// a machine without any installed fonts would draw.
    /// </summary>
    public static FontCatalog FromSetting(string? setting, string carriedFolder) =>
        new(setting, searchSystemFolders: setting is not "", carriedFolder);

    /// <summary>Groups whose own font was not found (they are drawn with the fallback).</summary>
    public IReadOnlyList<FontGroup> MissingGroups { get; private set; } = [];

    /// <summary>
    /// The face for <paramref name="group"/>; <paramref name="language"/> (a tag such as "ja" or "zh-TW")
    /// picks among the CJK faces. Null only when no usable font exists at all.
    /// </summary>
    public FontFace? Get(FontGroup group, bool bold, string? language)
    {
        var variant = group == FontGroup.Cjk ? CjkVariant(language) : 0;
        var key = (group, bold, variant);
        if (!_loaded.TryGetValue(key, out var face))
        {
            var names = bold ? _wanted[group].Bold : _wanted[group].Regular;
            face = Load(names, group == FontGroup.Cjk ? _cjkFamilies[variant] : null);
            if (face is null && bold)
            {
                face = Load(_wanted[group].Regular, group == FontGroup.Cjk ? _cjkFamilies[variant] : null);
            }

            _loaded[key] = face;
        }

        return face ?? Fallback(bold);
    }

    /// <summary>The face used where a script has no font of its own, and for glyphs a font lacks.</summary>
    public FontFace? Fallback(bool bold)
    {
        if (bold)
        {
            return _fallbackBoldFace ??= Load(_fallbackBold, null) ?? Fallback(false);
        }

        return _fallbackRegularFace ??= Load(_fallbackRegular, null);
    }

    public void Dispose()
    {
        foreach (var face in _loaded.Values)
        {
            face?.Dispose();
        }

        _loaded.Clear();
        _fallbackRegularFace?.Dispose();
        _fallbackBoldFace?.Dispose();
    }

    private static int CjkVariant(string? language)
    {
        if (string.IsNullOrEmpty(language))
        {
            return 0;
        }

        var tag = language.ToLowerInvariant();
        if (tag.StartsWith("ko", StringComparison.Ordinal))
        {
            return 1;
        }

        if (tag.StartsWith("zh", StringComparison.Ordinal))
        {
            if (tag.Contains("hk", StringComparison.Ordinal) || tag.Contains("mo", StringComparison.Ordinal))
            {
                return 4;
            }

            return tag.Contains("hant", StringComparison.Ordinal) || tag.Contains("tw", StringComparison.Ordinal) ? 3 : 2;
        }

        return 0;
    }

    private FontFace? Load(string[] names, string? family)
    {
        foreach (var name in names)
        {
            if (!_files.TryGetValue(name, out var path))
            {
                continue;
            }

            try
            {
                var index = family is null ? 0 : FaceIndex(path, family);
                var typeface = SKTypeface.FromFile(path, index);
                if (typeface is not null)
                {
                    return new FontFace(path, index, typeface);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                ConsoleLog.LogError($"Font {path} could not be loaded: {e.Message}");
            }
        }

        return null;
    }

    // A collection holds several faces; the one whose family is asked for, else the first.
    private static int FaceIndex(string path, string family)
    {
        if (!path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }

        for (var i = 0; i < 16; i++)
        {
            using var face = SKTypeface.FromFile(path, i);
            if (face is null)
            {
                break;
            }

            if (face.FamilyName == family)
            {
                return i;
            }
        }

        return 0;
    }

    private void Index(string folder)
    {
        if (folder.Length == 0 || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 };
            foreach (var path in Directory.EnumerateFiles(folder, "*", options))
            {
                _files.TryAdd(Path.GetFileName(path), path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"Font folder {folder} could not be read: {e.Message}");
        }
    }

    private void ReportMissing()
    {
        var missing = new List<FontGroup>();
        foreach (var (group, names) in _wanted)
        {
            if (!Array.Exists(names.Regular, _files.ContainsKey))
            {
                missing.Add(group);
            }
        }

        MissingGroups = missing;
        var hasFallback = Array.Exists(_fallbackRegular, _files.ContainsKey);
        if (missing.Count > 0)
        {
            var list = string.Join(", ", missing);
            ConsoleLog.LogWarning(hasFallback
                ? $"No font found for {list}; that text is drawn with DejaVu Sans."
                : $"No font found for {list}, and no DejaVu Sans either; that text cannot be drawn.");
        }
        else if (!hasFallback)
        {
            ConsoleLog.LogWarning("DejaVu Sans was not found; glyphs missing from the Noto fonts cannot be drawn.");
        }
    }
}
