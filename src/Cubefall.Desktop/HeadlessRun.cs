using System.Diagnostics;
using System.Globalization;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>
/// The game's scene without a window or graphics: the built-in player plays at full speed on the
/// headless host (in-memory store, silent audio, a temporary data folder, so no player's save is
/// touched), a new match starts after each game over, and the run ends after the frames or matches
/// asked for. It prints the simulation's speed and what the matches reached.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Game time of one frame: the 60 frames per second the window runs at.</summary>
    public const float FRAME_SECONDS = 1f / 60f;

    /// <summary>Frames of a run that names neither frames nor matches.</summary>
    public const int DEFAULT_FRAMES = 36_000;

    public static int Run(GameOptions options)
    {
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        using var host = new HeadlessHost();
        var scene = new Scene { Host = host };
        scene.Input.Screen.Resize(options.Width, options.Height);
        var game = GameSceneContent.Build(scene);
        GameManager.SetPostStartGameCallback(game.MainMenu.ContinueGame);
        scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>().Init(DesktopGame.AUTOPLAY_ACTION_DELAY);

        var frameLimit = options.Frames > 0 ? options.Frames : options.Matches > 0 ? int.MaxValue : DEFAULT_FRAMES;
        var memoryAtStart = GC.GetTotalMemory(forceFullCollection: true);
        var matches = 0;
        var highest = 0;
        var frames = 0;
        var clock = Stopwatch.StartNew();
        while (frames < frameLimit && (options.Matches <= 0 || matches < options.Matches))
        {
            scene.Tick(FRAME_SECONDS);
            frames++;
            if (game.Board.Movement.State == MovementStateType.GameOver)
            {
                matches++;
                highest = Math.Max(highest, game.GameManager.MaxCubeType);
                game.Ui.UIManager.HideActivePopup();
                game.GameManager.RestartGame();
            }
        }

        clock.Stop();
        highest = Math.Max(highest, game.GameManager.MaxCubeType);
        var memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        var seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        ConsoleLog.Log(string.Format(
            CultureInfo.InvariantCulture,
            "Headless: {0} frames in {1:0.00} s ({2:0} frames/s), {3} matches, {4} merges, highest cube {5}, managed memory {6:0.0} MB at start and {7:0.0} MB at end.",
            frames,
            seconds,
            frames / seconds,
            matches,
            game.Board.Movement.MergeCount,
            Misc.Number2048ToText(Math.Pow(2, highest + 1)),
            memoryAtStart / 1048576.0,
            memoryAtEnd / 1048576.0));
        scene.NotifyApplicationQuit();
        return DesktopGame.EXIT_OK;
    }
}
