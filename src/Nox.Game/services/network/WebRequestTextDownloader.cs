using System.Collections;
using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Network;

/// <summary>
/// One text download at a time over the engine's web requests. The callback of the most recent
/// <see cref="DownloadText"/> is called exactly once, on the main thread, with the body or, when the
/// request failed (transport error or a status of 400 and above), with the empty string after one
/// error line.
/// </summary>
public sealed class WebRequestTextDownloader : ITextDownloader
{
    public const string TAG = "WebRequestTextDownloader";

    private readonly TaggedLogger _logger;
    private readonly Component _owner;
    private readonly long _maxBytes;
    private Action<string>? _finishAction;
    private string _lastError = "";

    /// <param name="logger">Where failures are logged; may be null.</param>
    /// <param name="owner">The long-lived component whose scene makes the requests and whose object waits for them.</param>
    /// <param name="maxBytes">The largest body accepted.</param>
    public WebRequestTextDownloader(IGameLogger? logger, Component owner, long maxBytes = WebRequests.DEFAULT_MAX_BYTES)
    {
        _logger = new TaggedLogger(logger, TAG);
        _owner = owner;
        _maxBytes = maxBytes;
    }

    public string LastError => _lastError;

    public void DownloadText(string url, Action<string> callback)
    {
        _finishAction = callback;
        _lastError = "";
        WebRequest request;
        try
        {
            request = _owner.Scene.Web.Get(url, maxBytes: _maxBytes);
        }
        catch (Exception e)
        {
            Fail(e.Message);
            return;
        }

        if (request.IsDone)
        {
            Complete(request);
            return;
        }

        _owner.StartRoutine(WaitFor(request));
    }

    private IEnumerator WaitFor(WebRequest request)
    {
        while (!request.IsDone)
        {
            yield return null;
        }

        Complete(request);
    }

    private void Complete(WebRequest request)
    {
        if (!request.IsSuccess)
        {
            Fail(request.Error ?? "The request failed.");
            return;
        }

        _finishAction?.Invoke(request.Text);
    }

    private void Fail(string error)
    {
        _lastError = error;
        _logger.LogError(error);
        _finishAction?.Invoke("");
    }
}
