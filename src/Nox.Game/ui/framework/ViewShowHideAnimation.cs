using Cubefall.Engine;

namespace Nox.Game.UI;

/// <summary>
/// The part of a view that animates its showing and hiding. A subclass plays its animations and reports
/// their ends through <see cref="ShowingAnimationFinished"/> and <see cref="HidingAnimationFinished"/>;
/// the view's visibility part is shown before the show animation and hidden after the hide animation.
/// </summary>
public abstract class ViewShowHideAnimation : Component
{
    private ViewVisibiliter? _visibiliter;
    private Action? _showingFinishedCallback;
    private Action? _hidingFinishedCallback;

    /// <summary>Starts the show animation; the visibility part is already shown.</summary>
    protected abstract void PlayShowAnimation();

    /// <summary>Starts the hide animation; the visibility part is hidden when it reports its end.</summary>
    protected abstract void PlayHideAnimation();

    /// <summary>Puts the view into its hidden look at once.</summary>
    public virtual void HideImmediately() => _visibiliter?.Hide();

    public void Init(ViewVisibiliter viewVisibiliter, Action showingFinishedCallback, Action hidingFinishedCallback)
    {
        _visibiliter = viewVisibiliter;
        _showingFinishedCallback = showingFinishedCallback;
        _hidingFinishedCallback = hidingFinishedCallback;
    }

    public void Show()
    {
        _visibiliter?.Show();
        PlayShowAnimation();
    }

    public void Hide() => PlayHideAnimation();

    /// <summary>For subclasses: the show animation has ended.</summary>
    protected void ShowingAnimationFinished() => _showingFinishedCallback?.Invoke();

    /// <summary>For subclasses: the hide animation has ended; hides the visibility part, then finishes the view's hiding.</summary>
    protected void HidingAnimationFinished()
    {
        _visibiliter?.Hide();
        _hidingFinishedCallback?.Invoke();
    }
}
