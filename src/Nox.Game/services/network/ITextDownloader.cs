namespace Nox.Game.Network;

/// <summary>Fetches one text document with an HTTP GET and hands the body back; the empty string stands for failure.</summary>
public interface ITextDownloader
{
    void DownloadText(string url, Action<string> callback);
}
