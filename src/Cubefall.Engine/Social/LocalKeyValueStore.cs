using System.Text;
using System.Text.Json.Nodes;

namespace Cubefall.Engine;

/// <summary>
/// The key-value store of the player's cloud account, one file in the cloud folder. The phone's native
/// side tells a named listener object about changes with a text message: the change reason, then one
/// "key.value" piece per changed key, joined by "|". A listener that registers gets an
/// "InitialSyncChange" message with what the store holds (only the reason when it holds nothing); when
/// another installation changes a key, the listeners get a "ServerChange" message with the keys that
/// changed. Messages arrive on the main thread; the game's own reads and writes go through the client's
/// background worker, so a locked or slow file never holds the frame.
/// </summary>
public sealed class LocalKeyValueStore : IDisposable
{
    private const string FILE = "keyvalue.json";

    private readonly LocalGameServices _client;
    private readonly Dictionary<string, Action<string>> _listeners = new(StringComparer.Ordinal);
    private readonly object _checkLock = new();
    private Dictionary<string, string> _known = new(StringComparer.Ordinal);
    private FileSystemWatcher? _watcher;
    private bool _checkQueued;

    internal LocalKeyValueStore(LocalGameServices client) => _client = client;

    /// <summary>The names of the objects that receive change messages.</summary>
    public IReadOnlyCollection<string> ListenerNames => _listeners.Keys;

    public bool SetString(string key, string value) => Change(key, value);

    /// <summary>The value of <paramref name="key"/>, "" when it has none.</summary>
    public string GetString(string key) => TryRead(out var values) && values.TryGetValue(key, out var v) ? v : "";

    public bool Remove(string key) => Change(key, null);

    /// <summary>Writes on the client's background worker (the folder's lock and the disk never hold the frame); the result comes in a later frame.</summary>
    public void SetString(string key, string value, Action<bool> written) => _client.Run(() => Change(key, value), written);

    /// <summary>Reads on the client's background worker; the value ("" when there is none) comes in a later frame.</summary>
    public void GetString(string key, Action<string> read) => _client.Run(() => GetString(key), read);

    /// <summary>
    /// Registers the object <paramref name="objectName"/> to receive change messages through
    /// <paramref name="externalChange"/>; the first message (the initial sync, also from an empty store,
    /// which then names no key) follows in a later frame. The store is read on the background worker.
    /// </summary>
    public void RegisterListener(string objectName, Action<string> externalChange)
    {
        _listeners[objectName] = externalChange;
        StartWatching();
        _client.Run(
            () => TryRead(out var values) ? values : null,
            values =>
            {
                if (values is not null)
                {
                    _known = values;
                    Send(Message("InitialSyncChange", values, values.Keys));
                }
            });
    }

    public void UnregisterListener(string objectName) => _listeners.Remove(objectName);

    public void Dispose()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    /// <summary>Looks at the file now and sends a "ServerChange" for keys another installation changed.</summary>
    public void CheckForExternalChanges()
    {
        lock (_checkLock)
        {
            _checkQueued = false;
        }

        if (TryRead(out var values))
        {
            SendChanges(values);
        }
    }

    private void SendChanges(Dictionary<string, string> values)
    {
        var changed = values.Keys.Where(k => !_known.TryGetValue(k, out var old) || old != values[k]).ToList();
        _known = values;
        if (changed.Count > 0 && _listeners.Count > 0)
        {
            Send(Message("ServerChange", values, changed));
        }
    }

    private static string Message(string reason, Dictionary<string, string> values, IEnumerable<string> keys)
    {
        var text = new StringBuilder(reason);
        foreach (var key in keys)
        {
            text.Append('|').Append(key).Append('.').Append(values[key]);
        }

        return text.ToString();
    }

    private void Send(string message)
    {
        _client.Trace("Key-value change: " + (message.Length > 60 ? message[..60] + "…" : message));
        foreach (var listener in _listeners.Values.ToArray())
        {
            listener(message);
        }
    }

    private bool Change(string key, string? value)
    {
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }

        try
        {
            _known = _client.Folder.Locked(() =>
            {
                var record = _client.Folder.Read(FILE) ?? [];
                if (value is null)
                {
                    record.Remove(key);
                }
                else
                {
                    record[key] = value;
                }

                _client.Folder.Write(FILE, record);
                return ToValues(record);
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError("[GameServices] The key-value store could not be written: " + e.Message);
            return false;
        }
    }

    private bool TryRead(out Dictionary<string, string> values)
    {
        try
        {
            values = ToValues(_client.Folder.Locked(() => _client.Folder.Read(FILE)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError("[GameServices] The key-value store could not be read: " + e.Message);
            values = [];
            return false;
        }
    }

    private static Dictionary<string, string> ToValues(JsonObject? record)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (record is null)
        {
            return values;
        }

        foreach (var (key, node) in record)
        {
            if (node is JsonValue v && v.TryGetValue<string>(out var s))
            {
                values[key] = s;
            }
        }

        return values;
    }

    private void StartWatching()
    {
        if (_watcher is not null)
        {
            return;
        }

        Directory.CreateDirectory(_client.Folder.Path);
        _watcher = new FileSystemWatcher(_client.Folder.Path, FILE)
        {
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += (_, _) => QueueCheck();
        _watcher.Created += (_, _) => QueueCheck();
        _watcher.Renamed += (_, _) => QueueCheck();
        _watcher.EnableRaisingEvents = true;
    }

    // The watcher reports on a thread of its own: the file is read on the client's worker and the
    // change goes out on the main thread.
    private void QueueCheck()
    {
        lock (_checkLock)
        {
            if (_checkQueued)
            {
                return;
            }

            _checkQueued = true;
        }

        _client.Run(
            () =>
            {
                lock (_checkLock)
                {
                    _checkQueued = false;
                }

                return TryRead(out var values) ? values : null;
            },
            values =>
            {
                if (values is not null)
                {
                    SendChanges(values);
                }
            });
    }
}
