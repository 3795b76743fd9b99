/*
 * Builds the question shown before a restart: a titled panel with a wrapping message and the
 * buttons cancel and confirm. Build stores the buttons in UiControls, sets them up for
 * right-to-left languages and keyboard focus, and then passes them with the main menu to the
 * RestartConfirmWindow component on the frame's root. Colour and focus disagree on purpose, since
 * confirm has the primary style while cancel takes the focus.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    /// <summary>
    /// Null until Build has run, like the two below.
    /// </summary>
    public UIButton RestartOutside { get; internal set; } = null!;
    public UIButton RestartCancel { get; internal set; } = null!;
    public UIButton RestartConfirm { get; internal set; } = null!;
}

/// <summary>The window that asks before a running match is thrown away.</summary>
public static class RestartConfirmWindowSceneContent
{
    public static RestartConfirmWindow Build(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var (root, content, outside) = UiFrames.Window<RestartConfirmWindow>(ui, canvas, "RestartConfirmWindow", outsideCloses: true);
        var panel = ui.Panel("Panel", content.Transform, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, 330f));
        UiFrames.Title(ui, panel, TermKeys.Restart.TITLE);
        ui.Label(ui.Node("Message", content.Transform, UiBuilder.Center, new Vector2(0f, 25f), new Vector2(380f, 90f)),
            TermKeys.Restart.MESSAGE, UiTheme.BODY_SIZE, UiTheme.DimText, overflow: TextOverflow.Wrap);
        c.RestartOutside = outside!;
        // Long labels (French, German, Turkish, Hindi) take a second line rather than shrink.
        c.RestartCancel = ui.Button("Cancel", content.Transform, UiBuilder.Center, UiLayout.RestartCancel, UiLayout.RestartButtonSize, ButtonStyle.Secondary, TermKeys.Restart.CANCEL, textSize: 26f, overflow: TextOverflow.Wrap);
        c.RestartConfirm = ui.Button("Confirm", content.Transform, UiBuilder.Center, UiLayout.RestartConfirm, UiLayout.RestartButtonSize, ButtonStyle.Primary, TermKeys.Restart.CONFIRM, textSize: 26f, overflow: TextOverflow.Wrap);
        // Mirror both buttons or neither: the pair trades places in right-to-left languages, and
        // moving one alone could lay it over the other.
        ui.Mirror(c.RestartCancel.SceneObject.GetComponent<RectTransform>()!);
        ui.Mirror(c.RestartConfirm.SceneObject.GetComponent<RectTransform>()!);

        // Starting over loses the match: the keyboard's focus starts on cancel, not on the primary confirm.
        c.RestartConfirm.TakesFocusFirst = false;
        c.RestartCancel.TakesFocusFirst = true;
        var window = root.SceneObject.GetComponent<RestartConfirmWindow>()!;
        window.Setup(mainMenu, c.RestartOutside, c.RestartCancel, c.RestartConfirm);
        return window;
    }
}
