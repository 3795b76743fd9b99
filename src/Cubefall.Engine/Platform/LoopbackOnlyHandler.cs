namespace Cubefall.Engine;

/// <summary>
/// Refuses every request to an address other than a loopback one, before any name look-up: a host that
/// reaches this machine only (tests, headless runs) never sends a request to a built-in address outside it.
/// </summary>
public sealed class LoopbackOnlyHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        return request.RequestUri is { IsLoopback: true }
            ? base.SendAsync(request, cancellationToken)
            : Task.FromException<HttpResponseMessage>(new HttpRequestException($"The headless host reaches loopback addresses only, not {request.RequestUri?.Host}."));
    }
}
