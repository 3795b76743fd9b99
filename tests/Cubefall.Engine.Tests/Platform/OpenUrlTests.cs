namespace Cubefall.Engine.Tests;

/// <summary>The browser is a process-wide setting: these tests put their own in one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class BrowserCollection
{
    public const string NAME = "Browser";
}

[Collection(BrowserCollection.NAME)]
public class OpenUrlTests
{
    private sealed class RecordingBrowser : IBrowser
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    private sealed class FailingBrowser : IBrowser
    {
        public bool Open(string url) => throw new System.ComponentModel.Win32Exception("xdg-open not found");
    }

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.noxgames.cubefall")]
    [InlineData("http://127.0.0.1:8080/projects/privacy_policy")]
    public void An_http_or_https_address_is_handed_to_the_browser_as_it_is(string url)
    {
        var browser = new RecordingBrowser();
        var previous = Platform.Browser;
        Platform.Browser = browser;
        try
        {
            Assert.True(Platform.OpenUrl(url));
            Assert.Equal([url], browser.Opened);
        }
        finally
        {
            Platform.Browser = previous;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("https://")]
    [InlineData("https://example.com/\nsecond line")]
    public void Anything_but_a_web_address_is_refused_and_logged_without_reaching_the_browser(string url)
    {
        var browser = new RecordingBrowser();
        var previous = Platform.Browser;
        Platform.Browser = browser;
        try
        {
            using var log = ConsoleLog.Capture();
            Assert.False(Platform.OpenUrl(url));
            Assert.Empty(browser.Opened);
            Assert.Single(log.Errors);
        }
        finally
        {
            Platform.Browser = previous;
        }
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged_and_reported_as_not_opened()
    {
        var previous = Platform.Browser;
        Platform.Browser = new FailingBrowser();
        try
        {
            using var log = ConsoleLog.Capture();
            Assert.False(Platform.OpenUrl("https://example.com/"));
            Assert.Equal(["The browser could not open https://example.com/: xdg-open not found"], log.Errors);
        }
        finally
        {
            Platform.Browser = previous;
        }
    }
}
