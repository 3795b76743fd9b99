using Cubefall.Engine;

namespace Nox.Game.UI;

/// <summary>
/// A screen or popup: runs the fixed show, hide and refresh sequence, raises the before/after events and
/// leaves its look to its parts (visibility, optional animation and sound). A concrete view adds
/// behaviour by implementing any of <see cref="IViewInitLogic"/>, <see cref="IViewSubscribeLogic"/>,
/// <see cref="IViewRefreshLogic"/> and <see cref="IViewShowLogic"/>.
/// <para>
/// States: not initialised; initialised and hidden; showing (from the start of <see cref="Show"/> to the
/// start of a hide); hiding (the hide animation runs and <see cref="IsShowing"/> is already false).
/// </para>
/// </summary>
public abstract class BaseView : Component
{
    private ViewShowHideAnimation? _showHideAnimation;
    private ViewShowHideSounder? _showHideSounder;
    private ViewVisibiliter? _visibiliter;
    private bool _isShowing;
    private bool _isInitialized;
    private bool _isSubscribed;
    private IViewInitLogic? _viewInitLogic;
    private IViewSubscribeLogic? _viewSubscribeLogic;
    private IViewRefreshLogic? _viewRefreshLogic;
    private IViewShowLogic? _viewShowLogic;

    /// <summary>Raised when a hidden view starts to show.</summary>
    public event Action? OnBeforeShowEvent;

    /// <summary>Raised when showing has finished (after the show animation, if any).</summary>
    public event Action? OnAfterShowEvent;

    /// <summary>Raised with the view when a shown view starts to hide.</summary>
    public event Action<BaseView>? OnBeforeHideEvent;

    /// <summary>Raised with the view when hiding has finished (after the hide animation, if any).</summary>
    public event Action<BaseView>? OnAfterHideEvent;

    public bool IsShowing => _isShowing;

    public bool IsInitialized => _isInitialized;

    /// <summary>The registry name: the full name of the view's runtime class.</summary>
    public string ViewName => GetType().FullName ?? GetType().Name;

    /// <summary>Scene setting: the parts on the view's object; the visibility part is required.</summary>
    public void SetParts(ViewVisibiliter visibiliter, ViewShowHideAnimation? showHideAnimation = null, ViewShowHideSounder? showHideSounder = null)
    {
        ArgumentNullException.ThrowIfNull(visibiliter);
        _visibiliter = visibiliter;
        _showHideAnimation = showHideAnimation;
        _showHideSounder = showHideSounder;
    }

    /// <summary>Initialises the view once; later calls do nothing.</summary>
    public void Init()
    {
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        _viewInitLogic = this as IViewInitLogic;
        _viewSubscribeLogic = this as IViewSubscribeLogic;
        _viewRefreshLogic = this as IViewRefreshLogic;
        _viewShowLogic = this as IViewShowLogic;
        _showHideAnimation?.Init(Visibiliter, ShowingFinished, HidingFinished);
        _viewInitLogic?.OnInit();
    }

    /// <summary>
    /// Shows the view with fresh content: the content action runs between an unsubscribe and a subscribe.
    /// A view that is already showing is only refreshed.
    /// </summary>
    public void Show(Action? setContentAction)
    {
        Init();
        Unsubscribe();
        setContentAction?.Invoke();
        Subscribe();
        if (_isShowing)
        {
            _viewRefreshLogic?.OnRefresh();
            return;
        }

        _isShowing = true;
        _viewShowLogic?.OnBeforeShow();
        OnBeforeShowEvent?.Invoke();
        Visibiliter.Show();
        _viewRefreshLogic?.OnRefresh();
        _showHideSounder?.PlayShowingSound();
        if (_showHideAnimation is not null)
        {
            _showHideAnimation.Show();
        }
        else
        {
            ShowingFinished();
        }
    }

    /// <summary>Redraws the content, shown or not.</summary>
    public void Refresh()
    {
        Init();
        Subscribe();
        _viewRefreshLogic?.OnRefresh();
    }

    /// <summary>Hides the view with its sound and animation; on a hidden view it only unsubscribes.</summary>
    public void Hide()
    {
        Unsubscribe();
        if (!_isShowing)
        {
            return;
        }

        _isShowing = false;
        _viewShowLogic?.OnBeforeHide();
        OnBeforeHideEvent?.Invoke(this);
        _showHideSounder?.PlayHidingSound();
        if (_showHideAnimation is not null)
        {
            _showHideAnimation.Hide();
        }
        else
        {
            Visibiliter.Hide();
            HidingFinished();
        }
    }

    /// <summary>
    /// Hides the view at once, without sound or animation. On a hidden view it applies the hidden look
    /// again and runs no hooks or events.
    /// </summary>
    public void HideImmediately()
    {
        Unsubscribe();
        if (!_isShowing)
        {
            ApplyHiddenLook();
            return;
        }

        _isShowing = false;
        _viewShowLogic?.OnBeforeHide();
        OnBeforeHideEvent?.Invoke(this);
        ApplyHiddenLook();
        HidingFinished();
    }

    private ViewVisibiliter Visibiliter => _visibiliter
        ?? throw new InvalidOperationException($"View '{ViewName}' on '{SceneObject.Name}' has no visibility part set.");

    private void ApplyHiddenLook()
    {
        if (_showHideAnimation is not null)
        {
            _showHideAnimation.HideImmediately();
        }
        else
        {
            Visibiliter.Hide();
        }
    }

    private void ShowingFinished()
    {
        _viewShowLogic?.OnAfterShow();
        OnAfterShowEvent?.Invoke();
    }

    private void HidingFinished()
    {
        _viewShowLogic?.OnAfterHide();
        OnAfterHideEvent?.Invoke(this);
    }

    private void Subscribe()
    {
        if (_isSubscribed)
        {
            return;
        }

        _isSubscribed = true;
        _viewSubscribeLogic?.OnSubscribe();
    }

    private void Unsubscribe()
    {
        if (!_isSubscribed)
        {
            return;
        }

        _isSubscribed = false;
        _viewSubscribeLogic?.OnUnsubscribe();
    }
}
