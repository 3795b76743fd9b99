namespace Cubefall.Engine;

/// <summary>What kind of full-screen ad is shown: an interstitial runs to its close control, a rewarded video can be skipped.</summary>
public enum FullScreenAdKind
{
    Interstitial,
    RewardedVideo,
}

/// <summary>
/// One full-screen ad as a network hands it to the presenter (main thread). The presenter calls
/// <see cref="Shown"/> when the ad is on screen, <see cref="CountdownEnded"/> when its time has run out,
/// and <see cref="Closed"/> once, with whether it ran to its end (false when skipped).
/// </summary>
public sealed record FullScreenAd(string Network, FullScreenAdKind Kind, float Seconds, Action Shown, Action CountdownEnded, Action<bool> Closed);

/// <summary>Shows full-screen ads above the game, one at a time. Called on the main thread.</summary>
public interface IFullScreenAdPresenter
{
    bool IsShowing { get; }

    /// <summary>Puts <paramref name="ad"/> on screen; false (and nothing called) while another one is shown.</summary>
    bool Present(FullScreenAd ad);
}

/// <summary>Where a banner sits: the network's own position codes.</summary>
public enum BannerAnchor
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>
/// Shows one banner strip. <see cref="RequestShow"/> may come from a network's thread (a banner appears
/// when it has loaded); the presenter puts it on screen in its next frame. <see cref="Hide"/> is for the
/// main thread.
/// </summary>
public interface IBannerPresenter
{
    void RequestShow(string network, BannerAnchor anchor);

    void Hide();
}
