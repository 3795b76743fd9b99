using System.Numerics;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// With a banner at the bottom, every screen keeps its controls above it at the window sizes players
/// use: the phone's shape at two sizes, a full-HD screen and a full-HD desktop less its panel. The
/// lowest control of each screen is followed down from its middle: its edge must come before the banner.
/// </summary>
public sealed class BannerRoomWindowTests
{
    private static bool IsBanner(SKColor c) => c.Red > 225 && c.Green > 220 && c.Blue is > 200 and < 240;

    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 720, 1280 }, { 1920, 1080 }, { 1918, 1053 } };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void The_menu_the_game_screen_and_a_window_keep_their_lowest_control_above_the_banner(int width, int height)
    {
        var name = $"banner-room-{width}x{height}";
        var screen = width > height ? VirtualScreen.WIDE : VirtualScreen.TALL;
        using var game = WindowTestHost.Start(name, WindowTestHost.NewDataDir(name), pressPlay: false,
            ["--width", Num(width), "--height", Num(height), "--ourgames-url", TestContentServer.BaseUrl + "games-data/our-games", "--ad", "all:fill=1", "--ad", "all:load=0.2"],
            keepShots: false, screen);
        Assert.Equal((width, height), (game.Width, game.Height));

        // The room the banner leaves, in reference units, and the scale the layout takes to fit in it.
        var scale = MathF.Min(width / 540f, height / 960f);
        var canvas = new Vector2(width, height) / scale;
        var fit = RoomFit.ScaleFor(canvas - new Vector2(0f, AdsSceneContent.BANNER_HEIGHT));
        Vector2 Fitted(Vector2 reference) => (reference * fit) + new Vector2(0f, AdsSceneContent.BANNER_HEIGHT / 2f);

        // The menu with all five buttons: Quit comes last, under More games.
        var quit = Fitted(UiLayout.MenuQuitBelowMoreGames - new Vector2(150f, 0f));
        using (var menu = game.ScreenshotWhen("1-menu", s => IsBanner(Bottom(s)) && UiWindowTests.IsSlate(UiWindowTests.At(s, game, quit))
            && UiWindowTests.IsSlate(UiWindowTests.At(s, game, Fitted(UiLayout.MenuMoreGames - new Vector2(150f, 0f)))),
            "the menu should show the banner and its five buttons", 20))
        {
            AssertEndsAboveTheBanner(menu, game, quit, UiWindowTests.IsSlate, "the menu's Quit button");
        }

        // The game screen: the drop button (under the board, or in the card beside a wide board).
        game.TapAt(Fitted(UiLayout.MenuPlay));
        var drop = UiLayout.IsWide(canvas.X, canvas.Y - AdsSceneContent.BANNER_HEIGHT)
            ? Fitted(new Vector2(UiLayout.WIDE_SIDE_GAP + (UiLayout.WideControlsCard.X / 2f) - 80f, -60f))
            : Fitted(UiLayout.DropAtReference - new Vector2(78f, 0f));
        using (var play = game.ScreenshotWhen("2-game", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, drop)), "play should show the game screen"))
        {
            AssertEndsAboveTheBanner(play, game, drop, UiWindowTests.IsOrange, "the drop button");
        }

        // A window over it: the pause window's lowest button.
        game.Key("Escape");
        var mainMenu = Fitted(UiLayout.PauseMainMenu - new Vector2(150f, 0f));
        using var pause = game.ScreenshotWhen("3-pause", s => UiWindowTests.IsOrange(UiWindowTests.At(s, game, Fitted(UiWindowTests._pauseContinue))), "Escape should open the pause window");
        AssertEndsAboveTheBanner(pause, game, mainMenu, c => UiWindowTests.IsSlate(c) || c.Blue > c.Red + 20, "the pause window's main-menu button");
    }

    private static SKColor Bottom(SKBitmap shot) => shot.GetPixel(shot.Width / 3, shot.Height - 4);

    // From a point inside a control, down its column: the first pixel that is not the control's must not be the banner.
    private static void AssertEndsAboveTheBanner(SKBitmap shot, WindowTestHost game, Vector2 inside, Func<SKColor, bool> isControl, string what)
    {
        var p = UiLayout.ToWindow(inside, game.Width, game.Height);
        int x = (int)MathF.Round(p.X), y = (int)MathF.Round(p.Y);
        Assert.True(isControl(shot.GetPixel(x, y)), $"{what} should be at ({x}, {y}), found {shot.GetPixel(x, y)} (screenshots in {game.ShotDir})");
        while (y < shot.Height - 1 && isControl(shot.GetPixel(x, y)))
        {
            y++;
        }

        Assert.False(IsBanner(shot.GetPixel(x, y)), $"{what} runs under the banner at ({x}, {y}) (screenshots in {game.ShotDir})");
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
