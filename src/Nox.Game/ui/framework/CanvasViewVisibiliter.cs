using Cubefall.Engine;

namespace Nox.Game.UI;

/// <summary>Shows a view by setting its group's opacity to 1 and hides it by setting it to 0; nothing else changes.</summary>
public class CanvasViewVisibiliter : ViewVisibiliter
{
    private CanvasGroup? _canvasGroup;

    /// <summary>Scene setting: the view's group.</summary>
    public void SetCanvasGroup(CanvasGroup canvasGroup)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        _canvasGroup = canvasGroup;
    }

    public override void Show() => Group.Alpha = 1f;

    public override void Hide() => Group.Alpha = 0f;

    private CanvasGroup Group => _canvasGroup
        ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' has no canvas group set.");
}
