using Cubefall.Engine;

namespace Nox.Game.NativeSocial.iOS;

/// <summary>
/// Receives the native side's key-value change messages: the change reason (by name or number), then
/// pieces "key.value…" joined by "|". The value of the first piece that begins with the listener's key
/// is the text between its first and second "." (the whole rest when there is no second one).
/// </summary>
public class IosCloudListener : Component
{
    private string _saveKey = "";
    private Action<KvStoreChangeReason, string>? _cloudDataLoadedACtion;

    public void Initialize(string saveKey, Action<KvStoreChangeReason, string> cloudDataLoadedAction)
    {
        _saveKey = saveKey;
        _cloudDataLoadedACtion = cloudDataLoadedAction;
    }

    /// <summary>Called by the native side with one change message.</summary>
    public void ExternalChange(string message)
    {
        if (TryParse(message, _saveKey, out var reason, out var value))
        {
            _cloudDataLoadedACtion?.Invoke(reason, value);
        }
    }

    /// <summary>The reason and the value a message carries for <paramref name="key"/>; false when it carries none.</summary>
    public static bool TryParse(string? message, string key, out KvStoreChangeReason reason, out string value)
    {
        reason = default;
        value = "";
        if (string.IsNullOrEmpty(message) || string.IsNullOrEmpty(key))
        {
            return false;
        }

        var pieces = message.Split('|');
        if (!Enum.TryParse(pieces[0], ignoreCase: false, out reason) || !Enum.IsDefined(reason))
        {
            return false;
        }

        for (var i = 1; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (!piece.StartsWith(key, StringComparison.Ordinal))
            {
                continue;
            }

            var first = piece.IndexOf('.', StringComparison.Ordinal);
            if (first < 0)
            {
                return false;
            }

            var second = piece.IndexOf('.', first + 1);
            value = second < 0 ? piece[(first + 1)..] : piece[(first + 1)..second];
            return value.Length > 0;
        }

        return false;
    }
}
