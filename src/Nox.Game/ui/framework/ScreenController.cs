using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.UI;

/// <summary>
/// The screen registry: screens by view name, exactly one of them active; switching hides the old one.
/// </summary>
public class ScreenController : Component
{
    private BaseScreen?[] _allScreens = [];
    private Dictionary<string, BaseScreen> _screensCache = new(StringComparer.Ordinal);
    private BaseScreen? _activeScreen;
    private TaggedLogger _log = new(null, "");

    /// <summary>Scene setting: the screens to register, in order (missing entries are logged at registration).</summary>
    public void SetScreens(params BaseScreen?[] screens) => _allScreens = screens ?? [];

    /// <summary>Stores the logger, then registers every screen and hides it at once.</summary>
    public virtual void Init(IGameLogger? logger)
    {
        _log = TaggedLogger.For(this, logger);
        _screensCache = new Dictionary<string, BaseScreen>(StringComparer.Ordinal);
        foreach (var screen in _allScreens)
        {
            if (screen is null || screen.SceneObject.IsDestroyed)
            {
                LogError("Screen is null");
                continue;
            }

            var name = screen.ViewName;
            if (_screensCache.ContainsKey(name))
            {
                LogError("Screens cache already contains '" + name + "'");
                continue;
            }

            _screensCache.Add(name, screen);
            screen.Init();
            screen.HideImmediately();
        }
    }

    /// <summary>
    /// Switches to the screen of class <typeparamref name="T"/>; showing the active screen again only
    /// refreshes it (its content action does not run). Returns the active screen as <typeparamref name="T"/>.
    /// </summary>
    public T? ShowScreen<T>(Action<T>? setContent = null)
        where T : BaseScreen
    {
        var name = NameOf<T>();
        var activeName = _activeScreen is null ? "" : _activeScreen.ViewName;
        if (activeName == name)
        {
            _activeScreen!.Refresh();
        }
        else
        {
            _activeScreen?.Hide();
            if (!_screensCache.TryGetValue(name, out var screen))
            {
                LogError("Screen '" + name + "' not found");
                return null;
            }

            _activeScreen = screen;
            screen.Show(() =>
            {
                if (setContent is not null && screen is T typed)
                {
                    setContent(typed);
                }
            });
        }

        return _activeScreen as T;
    }

    public BaseScreen? GetActiveScreen() => _activeScreen;

    public void RefreshScreen() => _activeScreen?.Refresh();

    internal static string NameOf<T>() => typeof(T).FullName ?? typeof(T).Name;

    private void LogError(string message) => _log.LogError(message);
}
