using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubefall.Engine;

namespace Nox.Game.NativeSocial;

/// <summary>
/// The cloud text kept by the online game services (slot "cloudSaveData"), for a player who plays with a
/// server. The data is available once the player is signed in to it. Each save carries the played time,
/// and a save that another device wrote meanwhile (the server's 412) is settled as the saved games
/// settle a conflict: the copy with the longer played time stays. All network work runs off the main
/// thread; results come back on it in a later frame.
/// </summary>
public sealed class OnlineCloudService(OnlineGameServices online, string playerName) : ICloudService
{
    public const string SLOT = "cloudSaveData";

    private bool _isCloudDataLoaded;

    public event Action? CloudDataLoadedEvent;

    public Func<int>? GetPlayTimeAction { get; set; }

    public void Initialize(Func<int> getPlayTimeAction) => GetPlayTimeAction = getPlayTimeAction;

    public void RequestCloudData() => online.Run(async () =>
    {
        var signedIn = online.Account is not null || await online.SignInAsync(playerName).ConfigureAwait(false);
        online.Post(() =>
        {
            ConsoleLog.Log("OnlineCloudService. RequestCloudData: " + (signedIn ? "available" : "the server cannot be reached"));
            if (signedIn)
            {
                _isCloudDataLoaded = true;
                CloudDataLoadedEvent?.Invoke();
            }
        });
    });

    public void SaveToCloud(string dataString) => SaveToCloud(dataString, static _ => { });

    public void SaveToCloud(string dataString, Action<bool> committed)
    {
        if (!_isCloudDataLoaded || string.IsNullOrEmpty(dataString))
        {
            ConsoleLog.Log("OnlineCloudService. SaveToCloud: " + (_isCloudDataLoaded ? "nothing to save" : "not signed in"));
            committed(false);
            return;
        }

        var record = Envelope(GetPlayTimeAction?.Invoke() ?? 0, dataString);
        online.Run(async () =>
        {
            var written = await online.WriteSaveAsync(SLOT, record, LongerPlayed).ConfigureAwait(false);
            online.Post(() =>
            {
                ConsoleLog.Log("OnlineCloudService. SaveToCloud: " + (written ? "written" : "not written"));
                committed(written);
            });
        });
    }

    public void LoadFromCloud(Action<string> callback)
    {
        if (!_isCloudDataLoaded)
        {
            callback("");
            return;
        }

        online.Run(async () =>
        {
            var read = await online.Api.ReadSaveAsync(SLOT).ConfigureAwait(false);
            var data = read.Ok && Open(read.Value!) is { } record ? record.Data : "";
            online.Post(() => callback(data));
        });
    }

    public void DeleteCloudData()
    {
        if (_isCloudDataLoaded)
        {
            online.Run(() => online.Api.DeleteSaveAsync(SLOT));
        }
    }

    /// <summary>Of two saves, the one with the longer played time (the first on a tie, and whichever can be read).</summary>
    public static byte[] LongerPlayed(byte[] local, byte[] remote)
    {
        var a = Open(local);
        var b = Open(remote);
        return b is not null && (a is null || b.Value.Played > a.Value.Played) ? remote : local;
    }

    /// <summary>The stored form: the played seconds and the cloud text.</summary>
    public static byte[] Envelope(int playedSeconds, string data) =>
        Encoding.UTF8.GetBytes(new JsonObject { ["played"] = playedSeconds, ["data"] = data }.ToJsonString());

    private static (int Played, string Data)? Open(byte[] record)
    {
        try
        {
            return JsonNode.Parse(record) is JsonObject o && o["played"]?.GetValue<int>() is { } played && o["data"]?.GetValue<string>() is { } data
                ? (played, data)
                : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
