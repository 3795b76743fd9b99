/*
 * Builds the pause window from the common window frame, a titled panel and three buttons, and
 * stores the buttons in the shared UiControls object. UiFrames.Window already puts the PauseWindow
 * component on the root, so Build fetches it from there and connects it last, once its buttons
 * exist. Build doesn't hide the window before returning it.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    /// <summary>
    /// All four are null until Build has run.
    /// </summary>
    public UIButton PauseOutside { get; internal set; } = null!;
    public UIButton PauseContinue { get; internal set; } = null!;
    public UIButton PauseSettings { get; internal set; } = null!;
    public UIButton PauseMainMenu { get; internal set; } = null!;
}

/// <summary>The pause window: continue, settings and back to the main menu.</summary>
public static class PauseWindowSceneContent
{
    public static PauseWindow Build(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var (root, content, outside) = UiFrames.Window<PauseWindow>(ui, canvas, "PauseWindow", outsideCloses: true);
        var panel = ui.Panel("Panel", content.Transform, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, 430f));
        UiFrames.Title(ui, panel, TermKeys.Pause.TITLE);
        // The frame's outside button is nullable; outsideCloses: true above is what asks for one,
        // so the two belong together.
        c.PauseOutside = outside!;
        c.PauseContinue = ui.Button("Continue", content.Transform, UiBuilder.Center, UiLayout.PauseContinue, new Vector2(360f, 80f), ButtonStyle.Primary, TermKeys.Pause.CONTINUE);
        c.PauseSettings = ui.Button("Settings", content.Transform, UiBuilder.Center, UiLayout.PauseSettings, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.Pause.SETTINGS, UiIcons.GearIcon);
        c.PauseMainMenu = ui.Button("MainMenu", content.Transform, UiBuilder.Center, UiLayout.PauseMainMenu, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.Pause.MAIN_MENU);
        var window = root.SceneObject.GetComponent<PauseWindow>()!;
        window.Setup(mainMenu, c.PauseOutside, c.PauseContinue, c.PauseSettings, c.PauseMainMenu);
        return window;
    }
}
