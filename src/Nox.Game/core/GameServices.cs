using Nox.Game.Ads;
using Nox.Game.Analytics;
using Nox.Game.Audio;
using Nox.Game.Core;
using Nox.Game.Gdpr;
using Nox.Game.Localizing;
using Nox.Game.Network;
using Nox.Game.Notifications;
using Nox.Game.OurGames;
using Nox.Game.RemoteConfigurations;
using Nox.Game.TimeManagement;
using Nox.Game.UI;

namespace Nox.Game;

/// <summary>
/// The framework managers the scene hands to the composition root. The root only initialises them;
/// a manager left unset is skipped with one logged line, so a scene may leave out what it does not use.
/// </summary>
public sealed class GameServices
{
    /// <summary>Rewarded videos (the game's subclass adds interstitials and the banner).</summary>
    public AdManager? AdManager { get; init; }

    public AnalyticsManager? AnalyticsManager { get; init; }

    /// <summary>The queue that brings the ad networks' reports to the main thread.</summary>
    public MainThreadExecutor? MainThreadExecutor { get; init; }

    public AudioManager? AudioManager { get; init; }

    public Localization? Localization { get; init; }

    /// <summary>Local reminder notifications.</summary>
    public NotificationManager? NotificationManager { get; init; }

    /// <summary>Screens, popups and short messages; also the ads' user interface.</summary>
    public UIManager? UIManager { get; init; }

    /// <summary>The remote key/value table: loaded at start, downloaded after it, read for the delays and the ads.</summary>
    public RemoteConfiguration? RemoteConfiguration { get; init; }

    /// <summary>The network check and the text downloader factory.</summary>
    public NetworkManager? NetworkManager { get; init; }

    /// <summary>Trusted UTC time from its sources.</summary>
    public TimeManager? TimeManager { get; init; }

    /// <summary>The player's acceptance of the privacy policy and the terms of use.</summary>
    public GdprManager? GdprManager { get; init; }

    /// <summary>The catalog of the maker's other games and its picture cache.</summary>
    public OurGamesManager? OurGamesManager { get; init; }
}
