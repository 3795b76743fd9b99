namespace Nox.Game.Network;

/// <summary>Fetches one text document with an HTTP GET and hands the body back; the empty string stands for failure.</summary>
public interface ITextDownloader
{
    void DownloadText(string url, Action<string> callback);

    /// <summary>Why the last download handed back the empty string ("HTTP/1.1 500 …"); empty after a success.</summary>
    string LastError => "";
}
