using Nox.Game.DictionaryJson;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>A match played to its end in the real window, from a saved board that is nearly full.</summary>
public sealed class GameOverWindowTests
{
    /// <summary>
    /// A saved match whose middle four columns stand twelve cubes high (four types laid so that no two
    /// neighbours, diagonals included, are equal, so nothing merges), waiting for its next group.
    /// </summary>
    private static void WriteNearlyFullBoard(string dataDir)
    {
        var cells = new List<(int X, int Y, int Type)>();
        for (var x = 2; x <= 5; x++)
        {
            for (var y = 0; y < 12; y++)
            {
                cells.Add((x, y, 6 + ((x % 2) * 2) + (y % 2)));
            }
        }

        var movement = new SaveDictionary();
        movement.SetInt("state", (int)MovementStateType.Waiting);
        var save = new SaveDictionary();
        save.SetInt("score", 40);
        save.SetInt("bestScore", 40);
        save.SetDictionary("cubes", SavedGames.Cubes(cells));
        save.SetDictionary("movement", movement);
        SavedGames.Write(dataDir, save);
    }

    [WindowFact]
    public void A_match_played_to_game_over_then_ok_shows_the_main_menu()
    {
        var dataDir = WindowTestHost.NewDataDir("ui-game-over");
        WriteNearlyFullBoard(dataDir);
        using var game = WindowTestHost.Start("ui-game-over", dataDir, pressPlay: true);
        var drop = UiLayout.DropAtReference;
        SKBitmap? over = null;

        // The next group comes (or the match ends) a respawn delay after the dropped one came to rest, while
        // the picture holds still: after each drop, look for the game-over window for longer than that delay,
        // since once it is up a tap on the drop button would be on its outside area.
        bool IsGameOver(SKBitmap shot) => UiWindowTests.IsOrange(UiWindowTests.At(shot, game, UiWindowTests._gameOverPlayAgain))
            && UiWindowTests.IsSlate(UiWindowTests.At(shot, game, UiWindowTests._gameOverOk))
            && UiWindowTests.IsSlate(UiWindowTests.At(shot, game, UiWindowTests._gameOverLeaderboard));
        for (var i = 0; i < 20 && over is null; i++)
        {
            game.TapAt(drop);
            game.WaitUntilSettled("dropped");
            var deadline = DateTime.UtcNow.AddSeconds(BoardSceneContent.RESPAWN_TIME + 1.5);
            while (over is null && DateTime.UtcNow < deadline)
            {
                var shot = game.Screenshot("dropping");
                if (IsGameOver(shot))
                {
                    over = shot;
                }
                else
                {
                    shot.Dispose();
                    Thread.Sleep(100);
                }
            }
        }

        Assert.True(over is not null, $"twenty drops on a nearly full board should end the match (screenshots in {game.ShotDir})");
        game.Screenshot("game-over").Dispose();

        game.TapAt(UiLayout.GameOverOk);
        UiWindowTests.WaitFor(game, "menu-after-game-over", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._menuPlay)) && !UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._gameOverPlayAgain)),
            "OK should close the game-over window and show the menu");
    }
}

/// <summary>Each window opened from the command line, compared with its reference picture per language.</summary>
public sealed class WindowReferenceTests
{
    public static TheoryData<string, string> WindowsByLanguage
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var lang in new[] { "en", "ar", "hi" })
            {
                foreach (var window in new[] { "restart", "gameover", "rate", "consent" })
                {
                    data.Add(window, lang);
                }
            }

            return data;
        }
    }

    [WindowTheory]
    [MemberData(nameof(WindowsByLanguage))]
    public void Each_window_looks_as_its_reference(string window, string lang)
    {
        using var game = WindowTestHost.Start($"ui-{window}-{lang}", pressPlay: false, "--lang", lang, "--open", window);
        game.MoveMouse(1, 1);

        // The window's opening animation ends, and the rate window's close button shows after its 3-second
        // delay: the picture is compared again until it matches or 8 s have passed.
        var failure = ReferencePictures.CompareWhenShown($"{window}-{lang}", game, window, seconds: 8);
        Assert.True(failure is null, failure);
    }
}
