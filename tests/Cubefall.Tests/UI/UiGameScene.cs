using System.Numerics;
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.Gdpr;

namespace Cubefall.Tests.UI;

/// <summary>An audio manager that counts the clicks that are heard (the click plays only while sound is on).</summary>
public sealed class ClickCountingAudio : GameAudioManager
{
    public int Clicks { get; private set; }

    public int Warnings { get; private set; }

    public override void PlayWarning()
    {
        if (IsSoundOn())
        {
            Warnings++;
        }

        base.PlayWarning();
    }

    public override void PlayClickSound()
    {
        if (IsSoundOn())
        {
            Clicks++;
        }

        base.PlayClickSound();
    }
}

/// <summary>
/// The whole game scene as the game builds it (board, managers, interface) on a 540 × 960 screen, with
/// an in-memory store, a seeded random, sounds without music, a click-counting audio manager and a
/// recording browser. The first frame runs the start-up, which shows the main menu. Pointer presses go
/// through the scene's event system at a control's centre, as a finger's would. Disposing it destroys
/// the scene, so the singletons are free for the next test.
/// </summary>
public sealed class UiGameScene : IDisposable
{
    public const float FRAME = 1f / 60f;

    private static readonly Lazy<GameSounds> _sounds = new(() => MadeSounds.Loaded(withMusic: false));

    /// <param name="consentGiven">Start as a player who accepted the consent prompt in an earlier run, so that it does not come.</param>
    /// <param name="prepareDataFolder">Fills the data folder before the scene starts (a cross-promotion cache).</param>
    /// <param name="pictures">The host's picture codec (none by default).</param>
    /// <param name="withAds">Whether the simulated ad networks have ads (at once); without, no banner moves the interface mid-test.</param>
    /// <param name="configure">Scene settings made before the first frame starts the game.</param>
    /// <param name="gameServices">The player's game-services account (a shared cloud folder makes two scenes two devices); a fresh one when not given.</param>
    /// <remarks>The scene has no network: no remote download retimes the countdowns under test.</remarks>
    /// <param name="firstGameGuide">Whether the how-to-play opens by itself before the first game (off, as for a player who has seen it).</param>
    /// <param name="desktop">Whether the scene's input is a keyboard and a mouse (the desktop's texts and key hints).</param>
    public UiGameScene(int seed = 1, MemoryPreferencesStore? store = null, bool consentGiven = true, Action<string>? prepareDataFolder = null,
        IPictureCodec? pictures = null, bool withAds = false, Action<GameScene>? configure = null, bool firstGameGuide = false, bool desktop = false,
        LocalGameServicesSettings? gameServices = null, PlatformKind platform = PlatformKind.Android)
    {
        GameRandom.Seed(seed);
        Store = store ?? new MemoryPreferencesStore();
        if (consentGiven)
        {
            Store.SetInt(GdprManager.SAVE_KEY, 1);
        }

        var host = gameServices is null
            ? new HeadlessHost { Store = Store, Browser = Browser, NetworkReachable = false, Platform = platform, Pictures = pictures ?? new UnavailablePictureCodec(), Clock = Clock }
            : new HeadlessHost { Store = Store, Browser = Browser, NetworkReachable = false, Platform = platform, Pictures = pictures ?? new UnavailablePictureCodec(), Clock = Clock, GameServices = new LocalGameServices(gameServices) };
        prepareDataFolder?.Invoke(host.DataFolder);
        Scene = new Scene { Host = host };
        Scene.Input.Screen.Resize(540, 960);
        Scene.Input.HasKeyboardAndMouse = desktop;
        Game = GameSceneContent.Build<ClickCountingAudio>(Scene, _sounds.Value);
        Game.Ui.FirstGameGuide.IsAutomatic = firstGameGuide;

        foreach (var network in new[] { Game.Ads.AdMobSettings, Game.Ads.AppodealSettings })
        {
            network.FillRate = withAds ? 1f : 0f;
            network.LoadDelaySeconds = 0f;
        }

        Analytics = Game.Analytics.SceneObject.AddComponent<RecordingAnalyticsService>();
        Game.Analytics.Services = [.. Game.Analytics.Services, Analytics];
        configure?.Invoke(Game);
        Tick();
    }

    public Scene Scene { get; }

    /// <summary>The host's clock: each frame moves it on by the frame's time, so the ad networks answer after so many frames.</summary>
    public ManualClock Clock { get; } = new(DateTimeOffset.UtcNow);

    public MemoryPreferencesStore Store { get; }

    public GameScene Game { get; }

    /// <summary>A backend of the game's analytics manager that keeps the events.</summary>
    public RecordingAnalyticsService Analytics { get; }

    public RecordingBrowser Browser { get; } = new();

    public UiScene Ui => Game.Ui;

    public UiControls Controls => Game.Ui.Controls;

    public MainMenu Menu => Game.MainMenu;

    public ClickCountingAudio Audio => (ClickCountingAudio)Game.Audio;

    public Movement Movement => Game.Board.Movement;

    public bool MenuShown => Ui.MenuScreen.SceneObject.ActiveSelf;

    public bool GameShown => Ui.GameScreen.SceneObject.ActiveSelf;

    /// <summary>The windows that are open or closing (their objects active), by object name.</summary>
    public IEnumerable<string> ActiveWindows =>
        new BaseWindow[] { Ui.PauseWindow, Ui.RestartWindow, Ui.GameOverWindow, Ui.SettingsWindow, Ui.RateWindow, Ui.OurGamesWindow, Ui.StatisticsWindow, Ui.HowToPlayWindow }
            .Where(w => w.SceneObject.ActiveSelf).Select(w => w.SceneObject.Name);

    /// <remarks>
    /// Before each frame the clock moves on by the frame's time, and the game services' worker and the ad
    /// networks' threads finish what was due by then, so their results are due at that frame.
    /// </remarks>
    public void Tick(int frames = 1, float delta = FRAME)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(delta));
            if (Scene.Host.Platform != PlatformKind.Other)
            {
                Assert.True(Scene.Host.GameServices.WaitForWork(TimeSpan.FromSeconds(10)), "the game services' worker should finish");
            }

            // No allocation here: the steady-frame tests count what a frame allocates.
            if (!Game.Ads.AdMobSdk.Thread.WaitUntilIdle(TimeSpan.FromSeconds(10)) || !Game.Ads.AppodealSdk.Thread.WaitUntilIdle(TimeSpan.FromSeconds(10)))
            {
                Assert.Fail("the ad networks' threads should finish what is due");
            }

            Scene.Tick(delta);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of game time.</summary>
    public void TickUntil(Func<bool> condition, string what, float seconds = 15f)
    {
        for (var frames = (int)(seconds / FRAME); !condition(); frames--)
        {
            Assert.True(frames > 0, what);
            Tick();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => Tick((int)MathF.Ceiling(seconds / FRAME));

    /// <summary>A tap at the control's centre; false when another widget (or nothing) would take it.</summary>
    public void Tap(Component control)
    {
        var rect = control.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        var at = rect.Center * Ui.Canvas.ScaleFactor;
        var target = Ui.Canvas.FindHandler<IPointerClickHandler>(at);
        Assert.True(ReferenceEquals(target, control), $"a tap at {at} should reach {control.SceneObject.Name}, not {(target as Component)?.SceneObject.Name ?? "nothing"}");
        Scene.Input.Pointers.PointerDown(0, at);
        Scene.Input.Pointers.PointerUp(0, at);
    }

    /// <summary>A tap on a window's outside area, near the screen's lower-left corner, beside its panel.</summary>
    public void TapOutside(UIButton outside)
    {
        var at = new Vector2(12f, 12f);
        var target = Ui.Canvas.FindHandler<IPointerClickHandler>(at);
        Assert.True(ReferenceEquals(target, outside), $"a tap beside the panel should reach {outside.SceneObject.Name}, not {(target as Component)?.SceneObject.Name ?? "nothing"}");
        TapAt(at);
    }

    /// <summary>A tap at a point of the screen (pixels, origin bottom left).</summary>
    public void TapAt(Vector2 at)
    {
        Scene.Input.Pointers.PointerDown(0, at);
        Scene.Input.Pointers.PointerUp(0, at);
    }

    /// <summary>One press of the back key, seen by the next frame.</summary>
    public void PressBack()
    {
        Scene.Input.Keyboard.Press(Key.Escape);
        Tick();
        Scene.Input.Keyboard.Release(Key.Escape);
    }

    /// <summary>Ends the running match: the board is filled (no two neighbours equal) so that the next group cannot be placed.</summary>
    public void EndMatch()
    {
        var controller = Game.Board.Controller;
        for (var x = 0; x < 8; x++)
        {
            for (var y = 0; y < 17; y++)
            {
                var cube = controller.CreateCube(8 + (x % 2) + (2 * (y % 2)));
                cube.Transform.Position = new Vector3(x, y, 0);
            }
        }

        Movement.SpawnNew();
        Tick();
    }

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToList())
        {
            Scene.Destroy(root);
        }

        Scene.Tick(0f);
        Scene.Host.Dispose();
        GameRandom.Unseed();
        Scene.Host.Dispose();
    }
}
