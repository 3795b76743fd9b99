/*
 * Builds the window that asks for a rating: a titled panel, five gold stars, a message and the
 * rate and close buttons. The buttons are stored in UiControls and then passed to the
 * RateGameWindow component that the frame put on the root. The stars are decoration, as no
 * reference to them is kept or passed on.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    public UIButton RateRate { get; internal set; } = null!;
    public UIButton RateClose { get; internal set; } = null!;
}

/// <summary>The window that asks the player to rate the game.</summary>
public static class RateGameWindowSceneContent
{
    public static RateGameWindow Build(UiBuilder ui, Transform canvas, UiControls c)
    {
        // The rate window has no outside area: its shade only blocks the screen behind it.
        var (root, content, _) = UiFrames.Window<RateGameWindow>(ui, canvas, "RateGameWindow", outsideCloses: false);
        var t = content.Transform;
        var panel = ui.Panel("Panel", t, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, UiLayout.RATE_PANEL_HEIGHT));
        UiFrames.Title(ui, panel, TermKeys.Rate.TITLE);
        for (var i = 0; i < 5; i++)
        {
            // Subtracting 2 centres five stars on the window: x is -108, -54, 0, 54 and 108. At 46
            // wide they stand 8 apart, and the row looks the same in either reading direction.
            ui.Icon(ui.Node("Star " + (i + 1), t, UiBuilder.Center, new Vector2((i - 2) * 54f, 94f), new Vector2(46f, 46f)), UiIcons.StarIcon, UiTheme.Gold);
        }

        ui.Label(ui.Node("Message", t, UiBuilder.Center, new Vector2(0f, 16f), new Vector2(380f, 84f)), TermKeys.Rate.MESSAGE, UiTheme.BODY_SIZE, UiTheme.DimText, overflow: TextOverflow.Wrap);
        c.RateRate = ui.Button("Rate", t, UiBuilder.Center, UiLayout.RateRate, new Vector2(360f, 80f), ButtonStyle.Primary, TermKeys.Rate.RATE, UiIcons.StarIcon);
        c.RateClose = ui.Button("Close", t, UiBuilder.Center, UiLayout.RateClose, new Vector2(360f, 64f), ButtonStyle.Secondary, TermKeys.Rate.CLOSE);
        var window = root.SceneObject.GetComponent<RateGameWindow>()!;
        window.Setup(c.RateRate, c.RateClose);
        return window;
    }
}
