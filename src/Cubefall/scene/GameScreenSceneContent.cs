using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    public UIButton GamePause { get; internal set; } = null!;
    public UIButton GameTurnLeft { get; internal set; } = null!;
    public UIButton GameDrop { get; internal set; } = null!;
    public UIButton GameTurnRight { get; internal set; } = null!;
    public UIText GameScore { get; internal set; } = null!;
    public NextGroupPreview GameNextGroup { get; internal set; } = null!;
    public KeyHints GameKeyHints { get; internal set; } = null!;
}

/// <summary>
/// The game screen: the score strip at the top, the pause button and the turn and drop buttons at the bottom;
/// in a wide window the two strips become cards beside the board.
/// </summary>
public static class GameScreenSceneContent
{
    public static GameScreen Build(UiBuilder ui, Transform canvas, MainMenu mainMenu, UiControls c)
    {
        var root = ui.Node("GameScreen", canvas);
        var content = UiFrames.SafeContent(ui, root);
        var t = content.Transform;

        var top = ui.Node("TopStrip", t);
        top.AnchorMin = new Vector2(0f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, UiLayout.TOP_STRIP);
        top.AnchoredPosition = Vector2.Zero;
        ui.Image(top, UiTheme.HudStrip).RaycastTarget = false;
        ui.Label(ui.Node("ScoreLabel", top.Transform, UiBuilder.Top, new Vector2(0f, -8f), new Vector2(300f, 26f)), TermKeys.Game.SCORE, 20f, UiTheme.DimText);
        c.GameScore = ui.Text(ui.Node("Score", top.Transform, UiBuilder.Top, new Vector2(0f, -32f), new Vector2(300f, 48f)), "0", 40f, UiTheme.Text, bold: true);
        c.GameNextGroup = NextGroup(ui, t);
        c.GamePause = ui.Button("Pause", t, UiBuilder.TopRight, UiLayout.GamePauseOffset, new Vector2(UiLayout.CORNER_BUTTON), ButtonStyle.Secondary, null, UiIcons.PauseIcon);

        var bottom = ui.Node("BottomStrip", t);
        bottom.AnchorMax = new Vector2(1f, 0f);
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.SizeDelta = new Vector2(0f, UiLayout.BOTTOM_STRIP);
        bottom.AnchoredPosition = Vector2.Zero;
        ui.Image(bottom, UiTheme.HudStrip).RaycastTarget = false;
        var size = new Vector2(150f, 84f);
        c.GameTurnLeft = ui.Button("TurnLeft", bottom.Transform, UiBuilder.Bottom, UiLayout.TurnLeft - new Vector2(0f, 42f), size, ButtonStyle.Secondary,
            TermKeys.Game.ROTATE_LEFT, UiIcons.TurnLeftIcon, UiTheme.SMALL_SIZE, iconAbove: true);
        c.GameDrop = ui.Button("Drop", bottom.Transform, UiBuilder.Bottom, UiLayout.Drop - new Vector2(0f, 42f), new Vector2(180f, 84f), ButtonStyle.Primary,
            TermKeys.Game.DROP, UiIcons.DropIcon, UiTheme.SMALL_SIZE, iconAbove: true);
        c.GameTurnRight = ui.Button("TurnRight", bottom.Transform, UiBuilder.Bottom, UiLayout.TurnRight - new Vector2(0f, 42f), size, ButtonStyle.Secondary,
            TermKeys.Game.ROTATE_RIGHT, UiIcons.TurnRightIcon, UiTheme.SMALL_SIZE, iconAbove: true);
        foreach (var button in new[] { c.GameTurnLeft, c.GameDrop, c.GameTurnRight })
        {
            button.Transform.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        }

        // A wide window moves the strips beside the board as cards; the order of the buttons reads from the top there.
        var layout = root.SceneObject.AddComponent<GameScreenLayout>();
        layout.Setup(top, bottom, Rect(c.GameTurnLeft), Rect(c.GameDrop), Rect(c.GameTurnRight));

        c.GameKeyHints = BuildKeyHints(ui, root, bottom, c, out var moveHint);
        layout.SetSideCards(c.GameNextGroup.SceneObject.GetComponent<RectTransform>()!, moveHint);

        // Right to left, the pause button takes the other corner (the next group's card swaps with it).
        ui.Mirror(c.GamePause.SceneObject.GetComponent<RectTransform>()!);
        root.SceneObject.AddComponent<FirstGameGuide>().Setup(mainMenu);
        root.SceneObject.AddComponent<FocusPause>();

        var screen = root.SceneObject.AddComponent<GameScreen>();
        screen.Setup(mainMenu, c.GameScore, c.GamePause);
        // The board is seen mirrored (x grows to the left), so the loop's right turn is a counter-clockwise
        // turn on screen: the button that shows a left turn asks for the loop's right turn, and back.
        c.GameTurnLeft.OnClick.AddListener(screen.RotateRight);
        c.GameDrop.OnClick.AddListener(screen.Shoot);
        c.GameTurnRight.OnClick.AddListener(screen.RotateLeft);
        return screen;
    }

    /// <summary>
    /// A button without a RectTransform would pass null on to the layout instead of failing here.
    /// </summary>
    private static RectTransform Rect(UIButton button) => button.SceneObject.GetComponent<RectTransform>()!;

    /// <summary>The next group's card in the top strip's reading-start corner: a label over four small cubes.</summary>
    private static NextGroupPreview NextGroup(UiBuilder ui, Transform parent)
    {
        var panel = ui.Node("NextGroup", parent, new Vector2(0f, 1f), UiLayout.NextGroupOffset, UiLayout.NextGroupSize);
        panel.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);
        // The card with its label and cells is one object, so switching the preview off leaves no empty card.
        var content = ui.Node("Card", panel.Transform).Stretch(0f, 0f, 0f, 0f);
        var card = ui.Image(content, UiTheme.Card, ImageShape.RoundedRectangle, 12f);
        card.RaycastTarget = false;
        ui.Label(ui.Node("Label", content.Transform, UiBuilder.Top, new Vector2(0f, -2f), new Vector2(UiLayout.NextGroupSize.X - 12f, 22f)), TermKeys.Game.NEXT, 17f, UiTheme.DimText);
        var area = ui.Node("Cells", content.Transform, UiBuilder.Center, new Vector2(0f, -11f), new Vector2(UiLayout.NextGroupSize.X, 48f));
        var cells = new RectTransform[4];
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = ui.Node("Cell " + (i + 1), area.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(UiLayout.NEXT_GROUP_CELL - 2f));
            ui.Image(cell, UiTheme.Secondary, ImageShape.RoundedRectangle, 4f).RaycastTarget = false;
            ui.Text(ui.Node("Number", cell.Transform), "", 11f, UiTheme.Text, bold: true).RaycastTarget = false;
            cells[i] = cell;
        }

        var preview = panel.SceneObject.AddComponent<NextGroupPreview>();
        preview.Setup(content.SceneObject, cells, UiLayout.NEXT_GROUP_CELL, index => RotationHelper.RotationByType[GroupTemplates.ShapeOrder[index]][0]);
        return preview;
    }

    /// <summary>Key caps in the top corners of the turn, drop and pause buttons, and the move hint above the bottom strip.</summary>
    private static KeyHints BuildKeyHints(UiBuilder ui, RectTransform root, RectTransform bottom, UiControls c, out RectTransform moveHint)
    {
        var move = ui.Node("MoveHint", bottom.Transform, UiBuilder.Bottom, UiLayout.MoveHint, new Vector2(210f, 30f));
        ui.Image(move, UiTheme.HudStrip, ImageShape.RoundedRectangle, 15f).RaycastTarget = false;
        // The cap runs from 6 to 70 (offset 6, width 64), and the label's left inset of 76 leaves
        // 6 units between them. A wider cap needs a larger inset.
        var moveCap = Cap(ui, move.Transform, new Vector2(0f, 0.5f), new Vector2(6f, 0f), 64f);
        var moveLabel = ui.Node("Label", move.Transform).Stretch(76f, 0f, 10f, 0f);
        ui.Label(moveLabel, TermKeys.Game.MOVE, 17f, UiTheme.DimText, alignment: TextAlignment.Start);
        // Cap and label are mirrored together, or they would overlap in a right-to-left language.
        moveCap.Parent.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);
        moveLabel.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);

        var turnRight = Cap(ui, c.GameTurnRight.Transform, UiBuilder.TopRight, new Vector2(-6f, -6f), 40f);
        var turnLeft = Cap(ui, c.GameTurnLeft.Transform, UiBuilder.TopRight, new Vector2(-6f, -6f), 40f);
        var drop = Cap(ui, c.GameDrop.Transform, UiBuilder.TopRight, new Vector2(-6f, -6f), 40f);
        // Anchored to the button's bottom but held by its own top, this cap hangs 4 units below
        // the pause button, whereas the others sit inside their button's corner.
        var pause = Cap(ui, c.GamePause.Transform, UiBuilder.Bottom, new Vector2(0f, -4f), 52f, pivot: UiBuilder.Top);
        moveHint = move;
        var hints = root.SceneObject.AddComponent<KeyHints>();
        // Objects and texts follow one order: move, turn right, turn left, drop, pause. The first
        // object is the whole move hint, not just its cap, so that the label goes with it.
        hints.Setup(
            [move.SceneObject, turnRight.Parent.SceneObject, turnLeft.Parent.SceneObject, drop.Parent.SceneObject, pause.Parent.SceneObject],
            moveCap.Text, turnRight.Text, turnLeft.Text, drop.Text, pause.Text);
        return hints;
    }

    /// <summary>
    /// Parent is the cap's own rect, used to mirror or switch the whole cap; Text is the key's name
    /// on it.
    /// </summary>
    private readonly record struct CapParts(RectTransform Parent, UIText Text);

    private static CapParts Cap(UiBuilder ui, Transform parent, Vector2 anchor, Vector2 at, float width, Vector2? pivot = null)
    {
        var cap = ui.Node("KeyCap", parent, anchor, at, new Vector2(width, 22f));
        // With the pivot equal to the anchor, the offset runs from the parent's corner to the same
        // corner of the cap: (-6, -6) at the top right puts the cap 6 units inside both edges.
        cap.Pivot = pivot ?? anchor;
        var image = ui.Image(cap, UiTheme.Card, ImageShape.RoundedRectangle, 6f);
        image.OutlineWidth = 1.5f;
        image.OutlineColor = UiTheme.PanelOutline;
        image.RaycastTarget = false;
        var text = ui.Text(ui.Node("Key", cap.Transform), "", 15f, UiTheme.Text, bold: true);
        text.RaycastTarget = false;
        return new CapParts(cap, text);
    }
}
