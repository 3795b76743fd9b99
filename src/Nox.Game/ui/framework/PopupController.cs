using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.UI;

/// <summary>
/// The popup registry: popups by view name and the list of open ones in opening order, the last being
/// the top. A popup leaves the open list the moment its hiding starts, before any hide animation.
/// </summary>
public class PopupController : Component
{
    private readonly List<BasePopup> _activePopups = [];
    private BasePopup?[] _allPopups = [];
    private Dictionary<string, BasePopup> _popupsCache = new(StringComparer.Ordinal);
    private TaggedLogger _log = new(null, "");

    /// <summary>Scene setting: the popups to register, in order (missing entries are logged at registration).</summary>
    public void SetPopups(params BasePopup?[] popups) => _allPopups = popups ?? [];

    /// <summary>Stores the logger, then registers every popup, hides it at once and watches its hiding.</summary>
    public virtual void Init(IGameLogger? logger)
    {
        _log = TaggedLogger.For(this, logger);
        _popupsCache = new Dictionary<string, BasePopup>(StringComparer.Ordinal);
        foreach (var popup in _allPopups)
        {
            if (popup is null || popup.SceneObject.IsDestroyed)
            {
                LogError("Popup is null");
                continue;
            }

            var name = popup.ViewName;
            if (_popupsCache.ContainsKey(name))
            {
                LogError("Popups cache already contains '" + name + "'");
                continue;
            }

            _popupsCache.Add(name, popup);
            popup.Init();
            popup.HideImmediately();
            popup.OnBeforeHideEvent += RemoveFromOpenList;
        }
    }

    /// <summary>
    /// Opens the popup of class <typeparamref name="T"/> on top. An open one is only refreshed and keeps its
    /// place; its content action does not run.
    /// </summary>
    public T? ShowPopup<T>(Action<T>? setContent = null)
        where T : BasePopup
    {
        var name = ScreenController.NameOf<T>();
        foreach (var open in _activePopups)
        {
            if (open.ViewName == name)
            {
                open.Refresh();
                return open as T;
            }
        }

        if (!_popupsCache.TryGetValue(name, out var popup))
        {
            LogError("Popup '" + name + "' not found");
            return null;
        }

        _activePopups.Add(popup);
        popup.Show(() =>
        {
            if (setContent is not null && popup is T typed)
            {
                setContent(typed);
            }
        });
        return popup as T;
    }

    /// <summary>The registered popup of class <typeparamref name="T"/>, open or not.</summary>
    public T? GetPopup<T>()
        where T : BasePopup
    {
        var name = ScreenController.NameOf<T>();
        if (_popupsCache.TryGetValue(name, out var popup))
        {
            return popup as T;
        }

        LogError("Popup '" + name + "' not found");
        return null;
    }

    /// <summary>The first open popup of class <typeparamref name="T"/>, or null.</summary>
    public T? GetPopupAsActive<T>()
        where T : BasePopup
    {
        var name = ScreenController.NameOf<T>();
        foreach (var open in _activePopups)
        {
            if (open.ViewName == name)
            {
                return open as T;
            }
        }

        return null;
    }

    /// <summary>The top popup, or null.</summary>
    public BasePopup? GetActivePopup() => _activePopups.Count == 0 ? null : _activePopups[^1];

    /// <summary>The open popups in opening order.</summary>
    public IReadOnlyList<BasePopup> GetActivePopups() => _activePopups;

    public void HideActivePopup() => GetActivePopup()?.Hide();

    public void RefreshActivePopup() => GetActivePopup()?.Refresh();

    public bool HaveActivePopup() => _activePopups.Count > 0;

    /// <summary>Refreshes every open popup, in opening order.</summary>
    public void RefreshPopups()
    {
        // A refresh may close a popup; walk a snapshot of the list as it was.
        foreach (var popup in _activePopups.ToArray())
        {
            popup.Refresh();
        }
    }

    private void RemoveFromOpenList(BaseView view)
    {
        if (view is BasePopup popup)
        {
            _activePopups.Remove(popup);
        }
    }

    private void LogError(string message) => _log.LogError(message);
}
