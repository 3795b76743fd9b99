using System.Globalization;

namespace Cubefall.Engine;

/// <summary>The terms the ad overlay shows; the formats take the network's name or the seconds left as {0}.</summary>
public sealed record AdOverlayTerms(string InterstitialFormat, string RewardedFormat, string CountdownFormat, string RewardCountdownFormat);

/// <summary>
/// The simulated networks' full-screen ad: a labelled placeholder above the whole game with a countdown,
/// a skip control while a rewarded video runs, and a close control once the time is up. While it is on
/// screen the application counts as paused, as a phone game behind a full-screen ad is (its sound is
/// held); closing it resumes the application first and then reports to the network. The component sits
/// on an object that stays active; the ad itself is its content object, shown only while an ad runs.
/// </summary>
public sealed class AdOverlay : Component, IFullScreenAdPresenter
{
    private SceneObject? _content;
    private UIText? _headline;
    private UIText? _countdown;
    private UIButton? _skip;
    private UIButton? _close;
    private LocalizationPackage? _package;
    private AdOverlayTerms? _terms;
    private FullScreenAd? _ad;
    private float _secondsLeft;
    private int _shownSeconds = -1;

    public bool IsShowing => _ad is not null;

    /// <summary>The ad on screen, or null.</summary>
    public FullScreenAd? Current => _ad;

    /// <summary>Seconds left of the countdown (0 once the close control shows).</summary>
    public float SecondsLeft => _secondsLeft;

    /// <summary>Whether the close control shows (the countdown has run out).</summary>
    public bool CanClose => _ad is not null && _secondsLeft <= 0f;

    /// <summary>Whether the skip control shows (a rewarded video before its end).</summary>
    public bool CanSkip => _ad is { Kind: FullScreenAdKind.RewardedVideo } && _secondsLeft > 0f;

    /// <summary>Scene wiring: the ad's content and its controls, and the texts in the player's language.</summary>
    public void Setup(SceneObject content, UIText headline, UIText countdown, UIButton skip, UIButton close, LocalizationPackage package, AdOverlayTerms terms)
    {
        _content = content;
        _headline = headline;
        _countdown = countdown;
        _skip = skip;
        _close = close;
        _package = package;
        _terms = terms;
        skip.OnClick.AddListener(Skip);
        close.OnClick.AddListener(Close);
        content.SetActive(false);
    }

    public bool Present(FullScreenAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (_ad is not null)
        {
            return false;
        }

        _ad = ad;
        _secondsLeft = ad.Seconds;
        _shownSeconds = -1;
        if (_headline is not null && _terms is not null)
        {
            var format = ad.Kind == FullScreenAdKind.RewardedVideo ? _terms.RewardedFormat : _terms.InterstitialFormat;
            _headline.Text = Format(format, ad.Network);
        }

        RefreshControls();
        _content?.SetActive(true);
        Scene.Input.IsCoveredByPlatform = true;
        Scene.SetApplicationPaused(this, true);
        ad.Shown();
        if (_secondsLeft <= 0f)
        {
            ad.CountdownEnded();
        }

        return true;
    }

    /// <summary>Skips a rewarded video before its end (its skip control): the network hears a close without finish.</summary>
    public void Skip()
    {
        if (CanSkip)
        {
            Finish(false);
        }
    }

    /// <summary>Closes the ad once its time is up (its close control).</summary>
    public void Close()
    {
        if (CanClose)
        {
            Finish(true);
        }
    }

    protected override void Update()
    {
        var input = Scene.Input;
        if (_ad is not null && input.AnyBackKeyDown)
        {
            // The back key skips a rewarded video, and closes an ad whose time is up.
            Skip();
            Close();
        }

        if (_ad is not null && (input.Keyboard.GetKeyDown(Key.Enter) || input.Gamepad.GetButtonDown(PadButton.A)))
        {
            // Enter (or the gamepad's A) presses the close control once it is there.
            Close();
        }

        if (_ad is null || _secondsLeft <= 0f)
        {
            return;
        }

        _secondsLeft -= Clock.DeltaTime;
        if (_secondsLeft <= 0f)
        {
            _secondsLeft = 0f;
            RefreshControls();
            _ad.CountdownEnded();
            return;
        }

        RefreshCountdown();
    }

    protected override void OnDestroy()
    {
        if (_ad is not null)
        {
            Scene.Input.IsCoveredByPlatform = false;
            Scene.SetApplicationPaused(this, false);
        }
    }

    private void Finish(bool finished)
    {
        var ad = _ad!;
        _ad = null;
        _content?.SetActive(false);
        Scene.Input.IsCoveredByPlatform = false;
        Scene.SetApplicationPaused(this, false);
        ad.Closed(finished);
    }

    private void RefreshControls()
    {
        _skip?.SceneObject.SetActive(CanSkip);
        _close?.SceneObject.SetActive(CanClose);
        _countdown?.SceneObject.SetActive(!CanClose);
        RefreshCountdown();
    }

    // The text changes once a second, so a running countdown makes one string a second.
    private void RefreshCountdown()
    {
        var seconds = (int)MathF.Ceiling(_secondsLeft);
        if (seconds == _shownSeconds || _countdown is null || _terms is null || _ad is null)
        {
            return;
        }

        _shownSeconds = seconds;
        var format = _ad.Kind == FullScreenAdKind.RewardedVideo ? _terms.RewardCountdownFormat : _terms.CountdownFormat;
        _countdown.Text = Format(format, seconds.ToString(CultureInfo.InvariantCulture));
    }

    private string Format(string term, string value) =>
        _package is not null && _package.TryGetTranslation(term, out var text)
            ? text.Replace("{0}", value, StringComparison.Ordinal)
            : value;
}
