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
        store.RegisterListener(c_callbackObjectName, Listener.ExternalChange);
    }

    public Action<string> OnCloudDataLoadedAction { get; }

    public IosCloudListener Listener { get; }

    public bool SetString(string value) => _store.SetString(SAVE_KEY, value);

    public string GetString() => _store.GetString(SAVE_KEY);

    public bool DeleteCloudData() => _store.Remove(SAVE_KEY);

    /// <summary>A change from the listener: an empty text is ignored, any other goes to the data callback.</summary>
    public void OnCloudDataLoaded(KvStoreChangeReason reason, string dataString)
    {
        if (string.IsNullOrEmpty(dataString))
        {
            return;
        }

        OnCloudDataLoadedAction(dataString);
    }
}
