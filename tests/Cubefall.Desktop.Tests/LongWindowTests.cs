using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>A whole match in the real window; it takes long, so it runs beside the other window tests.</summary>
public sealed class GameOverWindowTests
{
    [WindowFact]
    public void A_match_played_to_game_over_then_ok_shows_the_main_menu()
    {
        using var game = WindowTestHost.Start("ui-game-over", pressPlay: true);
        var drop = UiLayout.DropAtReference;
        SKBitmap? over = null;
        // Look before each drop: once the game-over window is up, a tap there would be on its outside area.
        for (var i = 0; i < 60 && over is null; i++)
        {
            var shot = game.Screenshot("dropping");
            if (UiWindowTests.IsOrange(UiWindowTests.At(shot, game, UiWindowTests._gameOverOk)) && UiWindowTests.IsSlate(UiWindowTests.At(shot, game, UiWindowTests._gameOverLeaderboard)))
            {
                over = shot;
                break;
            }

            shot.Dispose();
            game.TapAt(drop);
            Thread.Sleep(1000);
        }

        Assert.True(over is not null, $"sixty drops in the middle should end the match (screenshots in {game.ShotDir})");
        game.Screenshot("game-over").Dispose();

        game.TapAt(UiLayout.GameOverOk);
        UiWindowTests.WaitFor(game, "menu-after-game-over", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._menuPlay)) && !UiWindowTests.IsOrange(UiWindowTests.At(s, game, UiWindowTests._gameOverOk)),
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

        // The rate window's close button shows after its 3-second delay.
        Thread.Sleep(window == "rate" ? 3500 : 900);

        var failure = ReferencePictures.Compare($"{window}-{lang}", game.Screenshot(window), game.ShotDir);
        Assert.True(failure is null, failure);
    }
}
