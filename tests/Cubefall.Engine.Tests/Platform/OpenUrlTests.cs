/*
 * Checks which addresses HeadlessHost.OpenUrl passes on and how it reports the ones it does not.
 * The host notes accepted addresses in OpenedUrls and ConsoleLog.Capture collects logged errors,
 * so a refusal shows in the return value, the list and the log.
 */
namespace Cubefall.Engine.Tests;

public class OpenUrlTests
{
    /// <summary>
    /// Throws the exception type that a process start raises for a missing program; the host has to
    /// turn it into false and a log line.
    /// </summary>
    private sealed class FailingBrowser : IBrowser
    {
        public bool Open(string url) => throw new System.ComponentModel.Win32Exception("xdg-open not found");
    }

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.noxgames.cubefall")]
    [InlineData("http://127.0.0.1:8080/projects/privacy_policy")]
    public void An_http_or_https_address_is_handed_to_the_browser_as_it_is(string url)
    {
        using var host = new HeadlessHost();

        Assert.True(host.OpenUrl(url));
        Assert.Equal([url], host.OpenedUrls);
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
        using var host = new HeadlessHost();
        using var log = ConsoleLog.Capture();

        Assert.False(host.OpenUrl(url));
        Assert.Empty(host.OpenedUrls);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged_and_reported_as_not_opened()
    {
        using var host = new HeadlessHost { Browser = new FailingBrowser() };
        using var log = ConsoleLog.Capture();

        Assert.False(host.OpenUrl("https://example.com/"));
        Assert.Equal(["The browser could not open https://example.com/: xdg-open not found"], log.Errors);
    }
}
