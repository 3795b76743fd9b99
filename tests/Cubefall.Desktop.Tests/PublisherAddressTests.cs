/*
 * Starts games with different command lines and checks which server addresses and policy pages
 * they end up with; further tests exercise the packed address, the host's filter for file
 * addresses and the carried pages directly. A test that needs a game goes through Start, which
 * parses the arguments, opens a data folder under _root and registers the scene, the host and the
 * folder. Dispose then takes these apart in a fixed order: scenes first, then hosts and folders,
 * then _root.
 */
using System.Text.RegularExpressions;
using Cubefall.Desktop.Platform;
using Cubefall.Engine;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// No made-up address reaches a player: without a content server the game asks none, the policy pages
/// are the ones it carries (in the player's language), and --content-url (or the address a publisher
/// packed) sets the server of the remote tables and the cross-promotion folder.
/// </summary>
[Collection(GameSceneCollection.NAME)]
public sealed partial class PublisherAddressTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("cubefall-publisher-").FullName;
    private readonly List<Scene> _scenes = [];
    /// <summary>
    /// Holds each host followed by its folder. Dispose walks the list from the front, so a host is
    /// closed while its folder is still open.
    /// </summary>
    private readonly List<IDisposable> _runs = [];

    public void Dispose()
    {
        foreach (var scene in _scenes)
        {
            // The roots are copied first, so the loop does not depend on whether Destroy changes
            // the collection it reads from.
            foreach (var root in scene.Roots.ToList())
            {
                scene.Destroy(root);
            }

            scene.Tick(0f);
        }

        foreach (var run in _runs)
        {
            run.Dispose();
        }

        // Comes last because the data folders closed above lie inside this one.
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Without_a_server_nothing_is_asked_and_the_policies_are_the_carried_pages_in_the_players_language()
    {
        var (host, game) = Start([]);

        Assert.False(game.Online.RemoteConfiguration.HasServer);
        Assert.False(game.OurGames.HasServer);
        Assert.False(game.OurGames.HasInternet);
        Assert.Equal(CarriedPages.Url(CarriedPages.PRIVACY_POLICY, "en"), game.Online.Gdpr.OverridenPrivacyPolicyUrl);
        Assert.StartsWith("file:///", game.Online.Gdpr.OverridenPrivacyPolicyUrl, StringComparison.Ordinal);

        // The addresses are read again after the switch, so they must follow the current language
        // and not stay as they were at the start.
        game.Localization.Package!.CurrentLanguageCode = "ja";
        Assert.EndsWith("/policies/privacy_policy/ja.html", game.Online.Gdpr.OverridenPrivacyPolicyUrl, StringComparison.Ordinal);
        Assert.EndsWith("/policies/terms_of_use/ja.html", game.Online.Gdpr.OverridenTermsOfUseUrl, StringComparison.Ordinal);

        // The consent card's buttons hand the carried page to the browser.
        game.Online.Gdpr.OpenTermsOfUseUrl();
        // The cast holds because Start puts a RecordingBrowser into the host; Assert.Single also
        // proves that the page was opened once only.
        Assert.Equal(game.Online.Gdpr.OverridenTermsOfUseUrl, Assert.Single(((RecordingBrowser)host.Browser).Opened));
    }

    [Fact]
    public void The_content_url_sets_the_remote_tables_and_the_cross_promotion_folder_and_a_given_address_wins()
    {
        // This address ends in a slash and the one below does not; both must join to the paths
        // with exactly one slash.
        var (_, game) = Start(["--content-url", "https://content.example.org/cubefall/"]);
        Assert.True(game.Online.RemoteConfiguration.HasServer);
        Assert.Equal("https://content.example.org/cubefall/games/remote_configs", game.Online.RemoteConfiguration.OverridenRemoteUrl);
        Assert.Equal("https://content.example.org/cubefall/games-data/our-games", game.OurGames.RootUrl);

        // An address given for one purpose wins over the one derived from --content-url, while the
        // remote tables, which have no option here, still come from the content server.
        var (_, own) = Start(["--content-url", "https://content.example.org", "--ourgames-url", "https://other.example.org/ours", "--privacy-policy-url", "https://p.example.org/"]);
        Assert.Equal("https://content.example.org/games/remote_configs", own.Online.RemoteConfiguration.OverridenRemoteUrl);
        Assert.Equal("https://other.example.org/ours", own.OurGames.RootUrl);
        Assert.Equal("https://p.example.org/", own.Online.Gdpr.OverridenPrivacyPolicyUrl);
        // A given policy address stays the same in another language, unlike the carried pages.
        own.Localization.Package!.CurrentLanguageCode = "de";
        Assert.Equal("https://p.example.org/", own.Online.Gdpr.OverridenPrivacyPolicyUrl);

        Assert.Equal("--content-url needs an http or https address, not 'file:///etc'.", Error(["--content-url", "file:///etc"]));
    }

    [Fact]
    public void A_packed_content_address_is_read_from_beside_the_executable_and_a_bad_one_is_refused()
    {
        // No file has been written yet, and a missing one counts as no address.
        Assert.Null(PublisherSettings.ContentUrl(_root));
        File.WriteAllText(Path.Combine(_root, PublisherSettings.CONTENT_URL_FILE), " https://content.example.org/c \n");
        Assert.Equal("https://content.example.org/c", PublisherSettings.ContentUrl(_root));

        File.WriteAllText(Path.Combine(_root, PublisherSettings.CONTENT_URL_FILE), "javascript:alert(1)");
        // Capturing starts after the good address was read, so the single line expected below can
        // only come from the refused one.
        using var log = ConsoleLog.Capture();
        Assert.Null(PublisherSettings.ContentUrl(_root));
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
    }

    [Fact]
    public void The_host_opens_a_file_address_only_for_a_carried_page()
    {
        var outside = Path.Combine(_root, "page.html");
        File.WriteAllText(outside, "<p>not ours</p>");
        var pages = Directory.CreateDirectory(Path.Combine(_root, "pages")).FullName;
        File.WriteAllText(Path.Combine(pages, "en.html"), "<p>ours</p>");
        File.WriteAllText(Path.Combine(pages, "run.sh"), "echo");
        // The link's own path lies in the pages folder and ends in .html; only its target is
        // outside. A check of the path's text alone would let it through.
        File.CreateSymbolicLink(Path.Combine(pages, "link.html"), outside);
        using var host = new HeadlessHost { PagesFolder = pages };
        using var log = ConsoleLog.Capture();

        // The refused cases are a page outside the folder, a file of another type, a link leading
        // out, a step to the parent folder, a missing page and a system file. The parent step is
        // appended after AbsoluteUri because Uri would otherwise resolve it before OpenUrl sees
        // it.
        foreach (var refused in new[] { new Uri(outside).AbsoluteUri, new Uri(Path.Combine(pages, "run.sh")).AbsoluteUri, new Uri(Path.Combine(pages, "link.html")).AbsoluteUri, new Uri(pages).AbsoluteUri + "/../page.html", new Uri(Path.Combine(pages, "missing.html")).AbsoluteUri, "file:///etc/passwd" })
        {
            Assert.False(host.OpenUrl(refused), refused);
        }

        Assert.True(host.OpenUrl(new Uri(Path.Combine(pages, "en.html")).AbsoluteUri));
        Assert.Equal([new Uri(Path.Combine(pages, "en.html")).AbsoluteUri], host.OpenedUrls);
        // A host whose PagesFolder was not set refuses even the page accepted above.
        Assert.False(new HeadlessHost().OpenUrl(new Uri(Path.Combine(pages, "en.html")).AbsoluteUri));
    }

    /// <summary>Both pages in all twelve languages: each marked with its language, each written in it (not the English text), each linking to the others.</summary>
    [Fact]
    public void The_policy_pages_exist_in_every_language_written_in_it()
    {
        foreach (var page in new[] { CarriedPages.PRIVACY_POLICY, CarriedPages.TERMS_OF_USE })
        {
            var english = Text(File.ReadAllText(Path.Combine(CarriedPages.Folder, page, "en.html")));
            foreach (var code in SettingsWindow.LANGUAGE_CODES)
            {
                var path = Path.Combine(CarriedPages.Folder, page, code + ".html");
                Assert.True(File.Exists(path), path);
                var html = File.ReadAllText(path);
                Assert.Contains($"<html lang=\"{code}\"", html, StringComparison.Ordinal);
                Assert.True(Text(html).Length > 400, $"{path} is too short to say anything");
                if (code != "en")
                {
                    Assert.NotEqual(english, Text(html));
                    // Only purely alphabetic words of five letters or more count, which leaves out
                    // short words and those with punctuation attached. A translation may keep
                    // fewer than half of them: of 100 such words 49 shared pass and 50 fail.
                    var words = english.Split(' ').Where(w => w.Length > 4 && w.All(char.IsLetter)).ToHashSet();
                    var shared = Text(html).Split(' ').Distinct().Count(words.Contains);
                    Assert.True(shared * 2 < words.Count, $"{path} shares {shared} of the {words.Count} English words");
                }

                foreach (var other in SettingsWindow.LANGUAGE_CODES.Where(c => c != code))
                {
                    Assert.Contains($"href=\"{other}.html\"", html, StringComparison.Ordinal);
                }
            }
        }
    }

    /// <summary>
    /// Cuts everything before the body, turns each tag into a space and then collapses runs of
    /// white space, so adjacent paragraphs A and B give "A B" and not "AB". A page without a plain
    /// body tag makes the slice throw, which fails the test.
    /// </summary>
    private static string Text(string html) => Spaces().Replace(Tags().Replace(html[html.IndexOf("<body>", StringComparison.Ordinal)..], " "), " ").Trim();

    [GeneratedRegex("<[^>]+>")]
    private static partial Regex Tags();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();

    private static string? Error(string[] args)
    {
        _ = GameOptions.Parse(args, out var error);
        return error;
    }

    /// <summary>
    /// Expects arguments that parse; use Error for those that should not. The folder is numbered by
    /// the scenes registered so far, data-0 and then data-1, so two games in one test do not share
    /// data.
    /// </summary>
    private (DesktopHost Host, GameScene Game) Start(string[] args)
    {
        var options = GameOptions.Parse(args, out var error)!;
        Assert.Null(error);
        var folder = RunFolder.TryOpen(Path.Combine(_root, "data-" + _scenes.Count), out _)!;
        var host = new DesktopHost(folder.HostParts(new SilentAudioBackend()) with { Browser = new RecordingBrowser() }, options);
        _runs.Add(host);
        _runs.Add(folder);
        var scene = GameStart.CreateScene(host, options);
        _scenes.Add(scene);
        return (host, GameStart.Build(scene, options));
    }
}
