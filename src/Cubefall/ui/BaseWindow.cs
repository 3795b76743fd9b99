using Cubefall.Engine;
using Nox.Game.UI;

/// <summary>
/// An overlay window above the screens. It opens with its controller's "show" animation and closes with
/// "hide" (then deactivates), on the back key, on its own buttons or on a tap outside its panel. Several
/// windows may be open together; one back-key press closes every open window that allows it.
/// <para>States: hidden (inactive), open, and closing (still active while the hide animation runs).</para>
/// </summary>
public class BaseWindow : Component
{
    public const string IDLE_TRIGGER = "idle";
    public const string SHOW_TRIGGER = "show";
    public const string HIDE_TRIGGER = "hide";

#pragma warning disable IDE1006 // the window's fields keep the names its subclasses and scenes know them by
    protected AnimationController? anim;
    protected AnimationClip? hidingAnimation;
    protected bool isShowing;
#pragma warning restore IDE1006
    private AnimationClip? _showingAnimation;
    private int _shownAtFrame = -1;
    private readonly Action _disableAnimator;
    private readonly Action _doClose;
    private WindowRegistry? _registry;

    public BaseWindow()
    {
        _disableAnimator = DisableAnimator;
        _doClose = DoClose;
    }

    /// <summary>Whether the back key closes the window.</summary>
    public bool CanCloseByEscape { get; set; } = true;

    /// <summary>The window is open (false again as soon as closing starts).</summary>
    public bool IsShowing => isShowing;

    /// <summary>
    /// The window opened in this frame: the key that opened it (Escape or P during play) must not close
    /// it again in the same frame.
    /// </summary>
    protected bool OpenedThisFrame => _shownAtFrame == Clock.FrameCount;

    /// <summary>Scene setting: the controller and the two clips whose lengths time the show and the hide.</summary>
    public void SetAnimation(AnimationController? controller, AnimationClip? showingAnimation, AnimationClip? hidingClip)
    {
        anim = controller;
        _showingAnimation = showingAnimation;
        hidingAnimation = hidingClip;
    }

    /// <summary>Opens the window (again): cancels a pending end of show or close and replays the show animation.</summary>
    public virtual void Show()
    {
        SceneObject.SetActive(true);
        StopAllRoutines();
        isShowing = true;
        _shownAtFrame = Clock.FrameCount;
        if (anim is not null && _showingAnimation is not null)
        {
            anim.Enabled = true;
            anim.SetTrigger(IDLE_TRIGGER);
            anim.SetTrigger(SHOW_TRIGGER);
            RoutineTimer.Schedule(this, _showingAnimation.Length, _disableAnimator);
        }
    }

    /// <summary>Closes an open window with its hide animation and the click sound; does nothing while closing or hidden.</summary>
    public virtual void Close()
    {
        if (!isShowing)
        {
            return;
        }

        isShowing = false;
        if (anim is not null && hidingAnimation is not null)
        {
            // Scheduling stops the pending end of the show first.
            anim.Enabled = true;
            anim.SetTrigger(IDLE_TRIGGER);
            anim.SetTrigger(HIDE_TRIGGER);
            RoutineTimer.Schedule(this, hidingAnimation.Length, _doClose);
        }
        else
        {
            DoClose();
        }

        Required.Of(GameAudioManager.Instance, nameof(BaseWindow))?.PlayClickSound();
    }

    /// <summary>Deactivates the window at once, without animation or sound.</summary>
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The end of closing: the controller is switched off and the window deactivated.</summary>
    protected virtual void DoClose()
    {
        DisableAnimator();
        SceneObject.SetActive(false);
    }

    /// <summary>The window is up: it tells its canvas's registry. A subclass that overrides this calls it first.</summary>
    protected override void OnEnable()
    {
        _registry ??= WindowRegistry.Of(SceneObject);
        _registry?.Enter(this);
    }

    protected override void OnDisable() => _registry?.Leave(this);

    protected override void Update()
    {
        // An open list over the window takes the back key for itself: it closes, the window stays.
        if (CanCloseByEscape && !OpenedThisFrame && Scene.Input.BackKeyDown && UICanvas.Of(SceneObject)?.OpenDropdown is null)
        {
            Close();
        }
    }

    private void DisableAnimator()
    {
        if (anim is not null)
        {
            anim.Enabled = false;
        }
    }
}
