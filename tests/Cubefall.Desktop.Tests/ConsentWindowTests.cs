/*
 * Starts the game twice on one data folder and judges by pixel colours in screenshots whether the
 * consent prompt is showing. The first run must show the orange Accept button, lose it after a
 * click and exit with code 0. The second run gets the same folder and must show the menu without
 * the prompt. WaitFor polls screenshots until a condition holds, and At turns a point given from
 * the window's centre into a pixel.
 */
using System.Numerics;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>The first start in the real window: the consent prompt on a fresh data folder, accepted with a real click, not asked again.</summary>
public sealed class ConsentWindowTests
{
    // On the apply button's fill (it takes the close button's place), clear of its label.
    private static readonly Vector2 _apply = UiLayout.SettingsClose - new Vector2(165f, 0f);
    private static readonly Vector2 _menuPlay = UiLayout.MenuPlay - new Vector2(175f, 0f);

    private static bool IsOrange(SKColor c) => c.Red > 190 && c.Green is > 110 and < 185 && c.Blue < 110;

    private static SKColor At(SKBitmap shot, WindowTestHost game, Vector2 fromCentre)
    {
        var p = UiLayout.ToWindow(fromCentre, game.Width, game.Height);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    private static void WaitFor(WindowTestHost game, string name, Func<SKBitmap, bool> condition, string what)
    {
        // A picture is judged before the deadline is checked, so at least one is tried; after 8
        // seconds the assert fails with the game's output.
        var deadline = DateTime.UtcNow.AddSeconds(8);
        while (true)
        {
            using var shot = game.Screenshot(name);
            if (condition(shot))
            {
                return;
            }

            Assert.True(DateTime.UtcNow < deadline, $"{what} (screenshot {name} in {game.ShotDir}; game output:\n{game.Output})");
            Thread.Sleep(200);
        }
    }

    [WindowFact]
    public void A_fresh_data_folder_shows_the_consent_window_whose_accept_is_not_asked_again_on_the_next_start()
    {
        // Declared outside the using block because the second run needs the folder after the first
        // game has closed.
        string dataDir;
        using (var first = WindowTestHost.StartAsPlayerLeftIt("consent-first-start"))
        {
            dataDir = first.DataDir;
            WaitFor(first, "1-consent", s => IsOrange(At(s, first, _apply)), "the consent window's Accept button should show on a first start");
            Assert.Contains("[RemoteConfiguration]. Remote config: {\"RateCloseButton\":2,", first.Output, StringComparison.Ordinal);

            first.TapAt(UiLayout.SettingsClose);
            WaitFor(first, "2-accepted", s => !IsOrange(At(s, first, _apply)) && IsOrange(At(s, first, _menuPlay)), "Accept should close the window over the menu");
            Assert.Equal(0, first.CloseGracefully());
        }

        using var second = WindowTestHost.StartAsPlayerLeftIt("consent-next-start", dataDir);
        // The next wait ends at the first matching picture, so a prompt that opens late could be
        // missed without this pause.
        Thread.Sleep(1500);
        WaitFor(second, "3-next-start", s => IsOrange(At(s, second, _menuPlay)) && !IsOrange(At(s, second, _apply)), "the next start should show the menu without the prompt");
    }
}
