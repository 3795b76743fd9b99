/*
 * Builds the window that explains the game in three pages: the goal, the controls and the danger
 * of a full board. Build makes all the pages at once under the same content node, with a row of
 * dots and the skip and next buttons, and gives them to HowToPlayWindow. The controls page returns
 * its parts through out parameters, because they go on to SetupControls as well. The small cubes
 * on the other pages take their colours from CubePalette, so they look like those of the everyday
 * theme.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    public UIButton HowToPlayOutside { get; internal set; } = null!;
    public UIButton HowToPlaySkip { get; internal set; } = null!;
    public UIButton HowToPlayNext { get; internal set; } = null!;
    public LocalizedText HowToPlayControlsText { get; internal set; } = null!;
    /// <summary>
    /// Empty rather than null before Build, so it can be looped over at that time.
    /// </summary>
    public UIText[] HowToPlayLegendCaps { get; internal set; } = [];
}

/// <summary>The how-to-play window: three pages with step dots over them, skip and next.</summary>
public static class HowToPlayWindowSceneContent
{
    /// <summary>
    /// Shared by the paragraphs, the legend's heading and its rows, so that they line up.
    /// </summary>
    private const float TEXT_WIDTH = 384f;

    public static HowToPlayWindow Build(UiBuilder ui, Transform canvas, UiControls c)
    {
        var (root, content, outside) = UiFrames.Window<HowToPlayWindow>(ui, canvas, "HowToPlayWindow", outsideCloses: true);
        var t = content.Transform;
        var panel = ui.Panel("Panel", t, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, UiLayout.HOW_TO_PLAY_PANEL_HEIGHT));
        UiFrames.Title(ui, panel, TermKeys.HowTo.TITLE);

        var dots = new UIImage[HowToPlayWindow.STEPS];
        for (var i = 0; i < dots.Length; i++)
        {
            // The offset (i - 1) * 26 gives -26, 0 and 26, which is centred only for three dots. A
            // change of STEPS needs a new offset here and a matching number of pages below.
            dots[i] = ui.Image(ui.Node("Dot " + (i + 1), t, UiBuilder.Center, new Vector2((i - 1) * 26f, 196f), new Vector2(14f, 14f)), UiTheme.Secondary, ImageShape.RoundedRectangle, 7f);
            dots[i].RaycastTarget = false;
        }

        // The array's order is the order of the pages and should match the dots by index. The
        // elements are evaluated from left to right, and the out variables are set once the
        // controls page is built.
        var pages = new[] { GoalPage(ui, t), ControlsPage(ui, t, out var text, out var heading, out var rows, out var caps, out var actions), DangerPage(ui, t) };

        c.HowToPlayOutside = outside!;
        c.HowToPlaySkip = ui.Button("Skip", t, UiBuilder.Center, UiLayout.HowToPlaySkip, UiLayout.GameOverButtonSize, ButtonStyle.Secondary, TermKeys.HowTo.SKIP, textSize: 26f);
        c.HowToPlayNext = ui.Button("Next", t, UiBuilder.Center, UiLayout.HowToPlayNext, UiLayout.GameOverButtonSize, ButtonStyle.Primary, TermKeys.HowTo.NEXT, textSize: 26f);
        foreach (var button in new[] { c.HowToPlaySkip, c.HowToPlayNext })
        {
            button.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);
        }

        c.HowToPlayControlsText = text;
        c.HowToPlayLegendCaps = caps;
        var window = root.SceneObject.GetComponent<HowToPlayWindow>()!;
        window.Setup(c.HowToPlayOutside, c.HowToPlaySkip, c.HowToPlayNext, pages, dots);
        window.SetupControls(text, heading, rows, caps, actions);
        return window;
    }

    // Two equal cubes becoming the next one, over the rule.
    private static SceneObject GoalPage(UiBuilder ui, Transform parent)
    {
        var page = ui.Node("Goal", parent);
        var t = page.Transform;
        // Cubes are 60 wide, so centres at -118 and -46 leave a gap of 12 between the two equal
        // ones. Types 0, 0 and 1 show 2 and 2 becoming 4.
        Cube(ui, t, new Vector2(-118f, 112f), 0);
        Cube(ui, t, new Vector2(-46f, 112f), 0);
        ui.Text(ui.Node("Arrow", t, UiBuilder.Center, new Vector2(22f, 112f), new Vector2(44f, 56f)), "→", 40f, UiTheme.DimText, bold: true);
        Cube(ui, t, new Vector2(96f, 112f), 1);
        Paragraph(ui, t, TermKeys.HowTo.GOAL, new Vector2(0f, -28f), 200f);
        return page.SceneObject;
    }

    /// <summary>
    /// Holds two versions of the same help in one place: a paragraph for touch, from y 150 down to
    /// -110, and a legend for keys, from 157 down to -114. They would cover each other if shown
    /// together, so both are returned separately for the window to choose from.
    /// </summary>
    private static SceneObject ControlsPage(UiBuilder ui, Transform parent, out LocalizedText text, out LocalizedText heading, out SceneObject[] rows, out UIText[] caps, out LocalizedText[] actions)
    {
        var page = ui.Node("Controls", parent);
        var t = page.Transform;
        text = Paragraph(ui, t, TermKeys.HowTo.CONTROLS_TOUCH, new Vector2(0f, 20f), 260f);
        heading = ui.Label(ui.Node("Heading", t, UiBuilder.Center, new Vector2(0f, 140f), new Vector2(TEXT_WIDTH, 34f)), TermKeys.HowTo.CONTROLS_KEYS, 24f, UiTheme.DimText)
            .SceneObject.GetComponent<LocalizedText>()!;
        rows = new SceneObject[4];
        caps = new UIText[4];
        actions = new LocalizedText[4];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows stand at 84, 26, -32 and -90; the step of 58 leaves 10 units between rows 48
            // high.
            var row = ui.Node("Row " + (i + 1), t, UiBuilder.Center, new Vector2(0f, 84f - (i * 58f)), new Vector2(TEXT_WIDTH, 48f));
            var cap = ui.Node("Cap", row.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(104f, 44f));
            // Held by its left edge, the cap covers 16 to 120 of the row, and the action's inset
            // of 140 leaves 20 units between them.
            cap.Pivot = new Vector2(0f, 0.5f);
            var capImage = ui.Image(cap, UiTheme.Card, ImageShape.RoundedRectangle, 10f);
            capImage.OutlineWidth = 2f;
            capImage.OutlineColor = UiTheme.PanelOutline;
            capImage.RaycastTarget = false;
            caps[i] = ui.Text(ui.Node("Key", cap.Transform), "", 24f, UiTheme.Text, bold: true);
            cap.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);
            var action = ui.Node("Action", row.Transform).Stretch(140f, 0f, 8f, 0f);
            // Each row starts with the MOVE term and an empty cap. Row, cap and action share the
            // index i, so a row's key and action must be set at the same index.
            actions[i] = ui.Label(action, TermKeys.Game.MOVE, 24f, UiTheme.Text, alignment: TextAlignment.Start).SceneObject.GetComponent<LocalizedText>()!;
            action.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);
            rows[i] = row.SceneObject;
        }

        return page.SceneObject;
    }

    // The warning rows glowing over a stack, over the end of a match.
    private static SceneObject DangerPage(UiBuilder ui, Transform parent)
    {
        var page = ui.Node("Danger", parent);
        var t = page.Transform;
        ui.Image(ui.Node("Rows", t, UiBuilder.Center, new Vector2(0f, 122f), new Vector2(300f, 40f)), new ColorRgba(235, 64, 52, 150), ImageShape.RoundedRectangle, 8f).RaycastTarget = false;
        for (var i = 0; i < 5; i++)
        {
            // Even cubes stand at y 122, inside the glowing band, and odd ones 52 lower, at 70,
            // just beneath it. Types run from 2 to 6, so the numbers go from 8 to 128 and no two
            // cubes match.
            Cube(ui, t, new Vector2(-120f + (i * 60f), 122f - (i % 2 == 0 ? 0f : 52f)), i + 2, 48f);
        }

        Paragraph(ui, t, TermKeys.HowTo.DANGER, new Vector2(0f, -40f), 190f);
        return page.SceneObject;
    }

    /// <summary>
    /// Returns the LocalizedText beside the label rather than the label itself, as the controls
    /// page hands that component on. Long translations wrap within the width.
    /// </summary>
    private static LocalizedText Paragraph(UiBuilder ui, Transform parent, string term, Vector2 at, float height) =>
        ui.Label(ui.Node("Text", parent, UiBuilder.Center, at, new Vector2(TEXT_WIDTH, height)), term, 24f, UiTheme.Text, overflow: TextOverflow.Wrap)
            .SceneObject.GetComponent<LocalizedText>()!;

    private static void Cube(UiBuilder ui, Transform parent, Vector2 at, int cubeType, float size = 60f)
    {
        // Indexes the palette directly, without the clamping of CubePalette.Of, so the type must
        // be from 0 to 17.
        var material = CubePalette.Materials[cubeType];
        var cube = ui.Node("Cube " + CubeNumbers.Of(cubeType), parent, UiBuilder.Center, at, new Vector2(size));
        ui.Image(cube, material.Color, ImageShape.RoundedRectangle, 10f).RaycastTarget = false;
        // The number scales with the cube: 27 for the usual size of 60, and 21.6 for the danger
        // page's 48.
        ui.Text(ui.Node("Number", cube.Transform), CubeNumbers.Of(cubeType), size * 0.45f, material.TextColor, bold: true);
    }
}
