using Cubefall.Engine;

namespace Nox.Game.NativeSocial.iOS;

/// <summary>
/// The bridge to the iOS key-value store entry "CloudSaveKey". It makes the scene object
/// "NativeSocialCloudCallbackObject" whose listener receives the native side's change messages, and
/// hands an arriving non-empty text to its data callback.
/// </summary>
public class IosCloudBridge
{
    public const string SAVE_KEY = "CloudSaveKey";

#pragma warning disable CA1707, IDE1006 // the object's name is the one the native side sends its messages to
    public static readonly string c_callbackObjectName = "NativeSocialCloudCallbackObject";
#pragma warning restore CA1707, IDE1006

    private readonly LocalKeyValueStore _store;

    public IosCloudBridge(Scene scene, LocalKeyValueStore store, Action<string> onCloudDataLoadedAction)
    {
        _store = store;
        OnCloudDataLoadedAction = onCloudDataLoadedAction;
        var listenerObject = scene.CreateObject(c_callbackObjectName);
        Listener = listenerObject.AddComponent<IosCloudListener>();
        Listener.Initialize(SAVE_KEY, OnCloudDataLoaded);
        store.RegisterListener(c_callbackObjectName, OnExternalChange);
    }

    public Action<string> OnCloudDataLoadedAction { get; }

    public IosCloudListener Listener { get; }

    public bool SetString(string value) => _store.SetString(SAVE_KEY, value);

    /// <summary>Writes the entry off the main thread; <paramref name="written"/> gets the result in a later frame.</summary>
    public void SetString(string value, Action<bool> written) => _store.SetString(SAVE_KEY, value, written);

    public string GetString() => _store.GetString(SAVE_KEY);

    /// <summary>Reads the entry off the main thread; <paramref name="read"/> gets it ("" when empty) in a later frame.</summary>
    public void GetString(Action<string> read) => _store.GetString(SAVE_KEY, read);

    public bool DeleteCloudData() => _store.Remove(SAVE_KEY);

    /// <summary>
    /// A change message from the native side, for the listener. The first sync of a store that holds no
    /// entry yet carries no value, so the listener delivers nothing; it still says that the store is there
    /// and may be written, which the bridge passes on as an empty initial sync.
    /// </summary>
    private void OnExternalChange(string message)
    {
        Listener.ExternalChange(message);
        if (!IosCloudListener.TryParse(message, SAVE_KEY, out _, out _)
            && message.Split('|')[0] is { } reason
            && Enum.TryParse<KvStoreChangeReason>(reason, ignoreCase: false, out var parsed)
            && parsed == KvStoreChangeReason.InitialSyncChange)
        {
            OnCloudDataLoaded(KvStoreChangeReason.InitialSyncChange, "");
        }
    }

    /// <summary>
    /// A change from the listener: any text goes to the data callback, and so does the initial sync of an
    /// empty store (the store is there and may be written); any other empty change is ignored.
    /// </summary>
    public void OnCloudDataLoaded(KvStoreChangeReason reason, string dataString)
    {
        if (string.IsNullOrEmpty(dataString) && reason != KvStoreChangeReason.InitialSyncChange)
        {
            return;
        }

        OnCloudDataLoadedAction(dataString);
    }
}
