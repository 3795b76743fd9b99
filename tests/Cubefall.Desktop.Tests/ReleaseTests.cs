/*
 * Checks what a release depends on: the version number, the package script's refusal of unsuitable
 * addresses and the choice of fonts. The version is followed from the VERSION file to
 * GameVersion.Text, the option parser and the window title. The font tests fill _carried, a
 * temporary folder in the role of the fonts shipped with the game, and build a FontCatalog over
 * it. RepositoryRoot also serves other test classes that run scripts from the repository.
 */
using Cubefall.Desktop.Text;
using Cubefall.Engine;

namespace Cubefall.Desktop.Tests;

/// <summary>What the release build relies on: the one version number and the fonts carried next to the executable.</summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly string _carried = Directory.CreateTempSubdirectory("cubefall-carried").FullName;

    public void Dispose() => Directory.Delete(_carried, true);

    [Fact]
    public void The_version_comes_from_the_VERSION_file_and_version_asks_for_it()
    {
        var file = Path.Combine(RepositoryRoot(), "VERSION");

        Assert.Equal(File.ReadAllText(file).Trim(), GameVersion.Text);
        // Exactly three numeric parts are allowed, so 1.2.3 passes and 1.2.3-beta does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
        Assert.True(GameOptions.Parse(["--version"], out _)!.Version);
    }

    [WindowFact]
    public void The_window_title_carries_the_version()
    {
        using var game = WindowTestHost.Start("title", pressPlay: false);
        Assert.Equal($"Cubefall {GameVersion.Text}", game.WindowTitle());
    }

    /// <summary>./package takes a content server's address only as a plain web address: it is written into the build as it stands.</summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://example.org/$(id)")]
    [InlineData("http://example.org/a b")]
    public void The_package_script_refuses_a_content_address_that_is_not_a_plain_web_address(string url)
    {
        // Two of the addresses begin with http, so a check of the scheme alone is not enough: one
        // holds a shell command substitution, the other a space.
        var (exit, output) = ReleaseArchive.Run(Path.Combine(RepositoryRoot(), "package"), ["--content-url", url, "linux-x64"], null, TimeSpan.FromMinutes(2));
        Assert.Equal(2, exit);
        Assert.Contains("--content-url needs an http or https address", output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_font_setting_finds_only_the_carried_fonts_and_no_setting_adds_the_system_ones()
    {
        // The empty setting must survive parsing as an empty string, because FromSetting treats it
        // differently from null.
        Assert.Equal("", GameOptions.Parse(["--font-dir", ""], out _)!.FontDir);
        // Arabic is the one group carried, so the other three must be reported missing, in the
        // order listed below.
        CopySystemFont("NotoSansArabic-Regular.ttf");
        using var log = ConsoleLog.Capture();

        using (var carriedOnly = FontCatalog.FromSetting("", _carried))
        {
            Assert.Equal([FontGroup.Latin, FontGroup.Devanagari, FontGroup.Cjk], carriedOnly.MissingGroups);
            Assert.StartsWith(_carried, carriedOnly.Get(FontGroup.Arabic, bold: false, "ar")!.Path, StringComparison.Ordinal);
        }

        // With null the system's fonts are searched too, so this passes only on a machine that has
        // fonts for the remaining groups.
        using var withSystem = FontCatalog.FromSetting(null, _carried);
        Assert.Empty(withSystem.MissingGroups);

        // The carried copy wins over the system's file of the same name.
        Assert.StartsWith(_carried, withSystem.Get(FontGroup.Arabic, bold: false, "ar")!.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_with_characters_no_font_has_is_reported_once()
    {
        CopySystemFont("DejaVuSans.ttf");
        using var log = ConsoleLog.Capture();
        using var fonts = FontCatalog.FromSetting("", _carried);
        var shaper = new TextShaper(fonts);

        // The shaped text is disposed at once; only what shaping writes to the log matters here.
        using (shaper.Shape("Play", 30, bold: false))
        {
        }

        Assert.DoesNotContain(log.Messages, m => m.Contains("No font has every character", StringComparison.Ordinal));
        // The same text is shaped twice, yet one message is expected, so a text drawn again and
        // again does not flood the log.
        for (var i = 0; i < 2; i++)
        {
            using (shaper.Shape("日本語", 30, bold: false))
            {
            }
        }

        Assert.Single(log.Messages, m => m.Contains("No font has every character of \"日本語\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes the first match below the folder and throws if the font is not installed. File.Copy
    /// does not overwrite, so a test can copy each name only once.
    /// </summary>
    private void CopySystemFont(string name) =>
        File.Copy(Directory.EnumerateFiles("/usr/share/fonts", name, SearchOption.AllDirectories).First(), Path.Combine(_carried, name));

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cubefall.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (Cubefall.sln) was not found above " + AppContext.BaseDirectory);
    }
}
