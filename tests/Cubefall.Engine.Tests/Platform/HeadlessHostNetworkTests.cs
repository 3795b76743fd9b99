namespace Cubefall.Engine.Tests;

/// <summary>The headless host's HTTP reaches loopback addresses only, so a default address in a scene under test never leaves the machine.</summary>
public sealed class HeadlessHostNetworkTests
{
    [Theory]
    [InlineData("https://noxgames.example/games/remote_configs_android")]
    [InlineData("http://192.0.2.1/table")]
    public void A_request_to_an_address_off_the_machine_ends_with_an_error_and_no_answer(string url)
    {
        using var host = new HeadlessHost();
        var scene = new Scene { Host = host };
        var request = scene.Web.Get(url);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            scene.Tick(1f / 60f);
            Thread.Sleep(2);
        }

        Assert.True(request.IsDone);
        Assert.False(request.IsSuccess);
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("loopback addresses only", request.Error, StringComparison.Ordinal);
    }
}
