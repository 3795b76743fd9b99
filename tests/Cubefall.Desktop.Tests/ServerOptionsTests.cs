/*
 * Feeds argument lists to GameOptions.Parse and checks both of its outcomes. Accepted arguments
 * give an options object and a null error, while a refused value gives a null result and a message
 * for the player. The messages are compared word for word, so a change of wording has to be made
 * here as well.
 */
namespace Cubefall.Desktop.Tests;

/// <summary>The command line's server addresses and consent flag.</summary>
public sealed class ServerOptionsTests
{
    [Fact]
    public void The_server_addresses_the_time_server_and_the_consent_flag_are_read()
    {
        var options = GameOptions.Parse(
            ["--remote-config-url", "http://127.0.0.1:5000/games/remote_configs", "--privacy-policy-url", "https://example.org/p", "--terms-of-use-url", "http://127.0.0.1:5000/t/", "--ntp-host", "127.0.0.1", "--ntp-port", "1123", "--consent-given"],
            out var error)!;

        Assert.Null(error);
        Assert.Equal("http://127.0.0.1:5000/games/remote_configs", options.RemoteConfigUrl);
        Assert.Equal("https://example.org/p", options.PrivacyPolicyUrl);
        Assert.Equal("http://127.0.0.1:5000/t/", options.TermsOfUseUrl);
        Assert.Equal("127.0.0.1", options.NtpHost);
        Assert.Equal(1123, options.NtpPort);
        Assert.True(options.ConsentGiven);
        Assert.Equal("", GameOptions.Parse(["--ntp-host", "", "--frames", "3"], out _)!.NtpHost);
    }

    /// <summary>
    /// The two port cases fail at different limits: 0 is refused as not being a whole number of at
    /// least 1, while 70000 passes that rule and is refused for lying above 65535. The address
    /// cases cover two schemes other than http and https, and a relative name without a scheme.
    /// </summary>
    [Theory]
    [InlineData("--remote-config-url", "file:///etc/passwd", "--remote-config-url needs an http or https address, not 'file:///etc/passwd'.")]
    [InlineData("--privacy-policy-url", "javascript:alert(1)", "--privacy-policy-url needs an http or https address, not 'javascript:alert(1)'.")]
    [InlineData("--terms-of-use-url", "terms.html", "--terms-of-use-url needs an http or https address, not 'terms.html'.")]
    [InlineData("--ntp-port", "70000", "--ntp-port needs a port between 1 and 65535, not 70000.")]
    [InlineData("--ntp-port", "0", "--ntp-port needs a whole number of at least 1, not '0'.")]
    public void An_address_that_is_not_a_web_address_or_a_port_out_of_range_is_refused(string option, string value, string message)
    {
        Assert.Null(GameOptions.Parse([option, value], out var error));
        Assert.Equal(message, error);
    }
}
