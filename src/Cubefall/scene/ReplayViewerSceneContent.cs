/*
 * Builds the replay viewer's controls in code and returns its ReplayViewerWindow, with the
 * controls also stored in UiControls for other code to reach. The board is a fixed pool of tiles,
 * one for each cell, all made here and switched off; ReplayBoardView receives them with the cell
 * size and does the showing. The progress bar and the button row are placed from the board's size
 * and BOARD_Y, so they follow when CELL or the board's dimensions change. The window gets its
 * parts last, through SetupList for stepping between matches and Setup for the rest.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    public UIButton ReplayPlay { get; internal set; } = null!;
    public UIButton ReplayNextGroup { get; internal set; } = null!;
    public UIButton ReplaySpeed { get; internal set; } = null!;
    public UIButton ReplayClose { get; internal set; } = null!;
    public UISlider ReplayProgress { get; internal set; } = null!;
    public UIText ReplayScore { get; internal set; } = null!;
    public UIText ReplayTime { get; internal set; } = null!;
    public UIButton ReplayPreviousMatch { get; internal set; } = null!;
    public UIButton ReplayNextMatch { get; internal set; } = null!;
    public UIText ReplayListPlace { get; internal set; } = null!;
}

/// <summary>
/// The replay viewer: over the whole screen, the title, the score and the time, the board of the
/// recorded match (one tile per cube, column 0 on the right as the game's camera shows it), the progress
/// bar, and play or pause, the next group, the speed and close.
/// </summary>
public static class ReplayViewerSceneContent
{
    /// <summary>
    /// Side of one board cell in canvas units. The board's size, the tiles and the view's placing
    /// all start from it, so the view must be given this same value.
    /// </summary>
    public const float CELL = 38f;
    /// <summary>
    /// Height of the board's centre above the middle of the window; the progress bar and the
    /// buttons below are measured from it.
    /// </summary>
    private const float BOARD_Y = 10f;

    public static ReplayViewerWindow Build(UiBuilder ui, Transform canvas, UiControls c)
    {
        // There is no closing by a press outside here, so the frame's third result is dropped and
        // the Close button is the control made for leaving.
        var (root, content, _) = UiFrames.Window<ReplayViewerWindow>(ui, canvas, "ReplayViewerWindow", outsideCloses: false);
        var t = content.Transform;
        // Takes pointer hits on purpose, unlike the other plain images here: a press between the
        // controls stops at it and does not reach the screen behind.
        ui.Image(ui.Node("Background", t), UiTheme.Panel).RaycastTarget = true;
        ui.Label(ui.Node("Title", t, UiBuilder.Top, new Vector2(0f, -14f), new Vector2(300f, 48f)), TermKeys.Replay.TITLE, UiTheme.TITLE_SIZE, UiTheme.Text, bold: true);

        // The score on the reading side's start, the time at its end.
        var scoreBox = ui.Node("ScoreBox", t, UiBuilder.Top, new Vector2(-150f, -68f), new Vector2(220f, 56f));
        ui.Label(ui.Node("Label", scoreBox.Transform, UiBuilder.Top, Vector2.Zero, new Vector2(220f, 24f)), TermKeys.Replay.SCORE, 19f, UiTheme.DimText);
        c.ReplayScore = ui.Text(ui.Node("Value", scoreBox.Transform, UiBuilder.Bottom, Vector2.Zero, new Vector2(220f, 34f)), "0", 30f, UiTheme.Gold, bold: true);
        // Mirroring the box is enough; its label and value are children centred in it and move
        // along.
        ui.Mirror(scoreBox);
        var timeBox = ui.Node("TimeBox", t, UiBuilder.Top, new Vector2(150f, -82f), new Vector2(220f, 34f));
        c.ReplayTime = ui.Text(timeBox, "0:00 / 0:00", 24f, UiTheme.Text);
        ui.Mirror(timeBox);

        var boardSize = new Vector2(CELL * ReplayBoard.COLUMNS, CELL * ReplayBoard.ROWS);
        var board = ui.Node("Board", t, UiBuilder.Center, new Vector2(0f, BOARD_Y), boardSize);
        ui.Image(board, UiTheme.Card, ImageShape.RoundedRectangle, 6f).RaycastTarget = false;
        var cells = ReplayBoard.COLUMNS * ReplayBoard.ROWS;
        // Three parallel arrays: index i is the same tile as rectangle, image and number. With one
        // entry per cell even a full board never runs out of tiles.
        var tiles = new RectTransform[cells];
        var images = new UIImage[cells];
        var numbers = new UIText[cells];
        for (var i = 0; i < cells; i++)
        {
            // Anchored at the board's bottom left corner, and with the pivot set to the same
            // corner below, so a tile's position is simply its cell's corner. CELL - 3 makes it 35
            // wide, which leaves a gap of 3 between neighbours. All tiles start on the same spot,
            // as nothing is placed yet.
            var tile = ui.Node("Cube " + i, board.Transform, Vector2.Zero, Vector2.Zero, new Vector2(CELL - 3f, CELL - 3f));
            tile.Pivot = Vector2.Zero;
            images[i] = ui.Image(tile, CubePalette.Materials[0].Color, ImageShape.RoundedRectangle, 5f);
            images[i].RaycastTarget = false;
            numbers[i] = ui.Text(ui.Node("Number", tile.Transform).Stretch(2f, 0f, 2f, 0f), "2", 15f, CubePalette.Materials[0].TextColor, bold: true);
            tiles[i] = tile;
            // Off from the start, so that the board is empty until the view turns on the tiles it
            // needs.
            tile.SceneObject.SetActive(false);
        }

        var boardView = board.SceneObject.AddComponent<ReplayBoardView>();
        boardView.Setup(tiles, images, numbers, CELL);
        // Lies over the board as its child and starts hidden; the window is handed its object to
        // show in place of a replay that can't be read.
        var unreadable = ui.Label(ui.Node("Unreadable", board.Transform).Stretch(16f, 0f, 16f, 0f), TermKeys.Replay.UNREADABLE, 24f, UiTheme.Text, overflow: TextOverflow.Wrap).SceneObject;
        unreadable.SetActive(false);

        // The bar is 120 wider than the board, 60 on each side. Its centre is 36 below the board's
        // edge and the buttons' centre 96 below, so with heights of 40 and 60 there are 10 units
        // free between them.
        c.ReplayProgress = UiFrames.Slider(ui, t, "Progress", new Vector2(0f, BOARD_Y - (boardSize.Y / 2f) - 36f), new Vector2((CELL * ReplayBoard.COLUMNS) + 120f, 40f), knob: 24f, value: 0f);
        var buttonsY = BOARD_Y - (boardSize.Y / 2f) - 96f;
        var size = new Vector2(122f, 60f);
        // The four centres at -196, -66, 66 and 196 with a width of 122 leave gaps of 8, 10 and 8.
        // Changing the width or the wording size means checking that the row still fits.
        c.ReplayPlay = ui.Button("Play", t, UiBuilder.Center, new Vector2(-196f, buttonsY), size, ButtonStyle.Primary, TermKeys.Replay.PAUSE, textSize: 22f);
        c.ReplayNextGroup = ui.Button("NextGroup", t, UiBuilder.Center, new Vector2(-66f, buttonsY), size, ButtonStyle.Secondary, TermKeys.Replay.NEXT_GROUP, textSize: 20f);
        // Made without a term because its caption is a figure, not a word; the plain text added
        // next is passed to the window as speedText.
        c.ReplaySpeed = ui.Button("Speed", t, UiBuilder.Center, new Vector2(66f, buttonsY), size, ButtonStyle.Secondary, null);
        var speedText = ui.Text(ui.Node("Label", c.ReplaySpeed.SceneObject.GetComponent<RectTransform>()!.Transform).Stretch(8f, 0f, 8f, 0f), "1×", 26f, UiTheme.SecondaryText, bold: true);
        c.ReplayClose = ui.Button("Close", t, UiBuilder.Center, new Vector2(196f, buttonsY), size, ButtonStyle.Secondary, TermKeys.Replay.CLOSE, textSize: 22f);
        foreach (var button in new[] { c.ReplayPlay, c.ReplayNextGroup, c.ReplaySpeed, c.ReplayClose })
        {
            ui.Mirror(button.SceneObject.GetComponent<RectTransform>()!);
        }

        // Play starts with the PAUSE term. Its LocalizedText goes to the window so that one button
        // can carry both wordings.
        var playLabel = c.ReplayPlay.SceneObject.GetComponentInChildren<LocalizedText>(includeInactive: true)!;
        // Opened on a list of matches (the best or the last ones): the previous and next match beside the title.
        c.ReplayPreviousMatch = ui.Button("PreviousMatch", t, UiBuilder.Top, new Vector2(-230f, -14f), new Vector2(52f, 48f), ButtonStyle.Secondary, null);
        ui.Text(ui.Node("Label", c.ReplayPreviousMatch.SceneObject.GetComponent<RectTransform>()!.Transform), "‹", 34f, UiTheme.SecondaryText, bold: true);
        c.ReplayNextMatch = ui.Button("NextMatch", t, UiBuilder.Top, new Vector2(230f, -14f), new Vector2(52f, 48f), ButtonStyle.Secondary, null);
        ui.Text(ui.Node("Label", c.ReplayNextMatch.SceneObject.GetComponent<RectTransform>()!.Transform), "›", 34f, UiTheme.SecondaryText, bold: true);
        // Exactly fills the space between the score and time boxes, which end 40 to either side of
        // the middle; a wider text box would overlap them.
        c.ReplayListPlace = ui.Text(ui.Node("ListPlace", t, UiBuilder.Top, new Vector2(0f, -66f), new Vector2(80f, 28f)), "1 / 1", 19f, UiTheme.DimText);
        foreach (var rect in new[] { c.ReplayPreviousMatch.SceneObject.GetComponent<RectTransform>()!, c.ReplayNextMatch.SceneObject.GetComponent<RectTransform>()! })
        {
            ui.Mirror(rect);
        }

        // All three start hidden, since a single match has no neighbours to step to.
        c.ReplayPreviousMatch.SceneObject.SetActive(false);
        c.ReplayNextMatch.SceneObject.SetActive(false);
        c.ReplayListPlace.SceneObject.SetActive(false);
        // UiFrames.Window put this component on the root at the start, so the type asked for here
        // must be the one named there.
        var window = root.SceneObject.GetComponent<ReplayViewerWindow>()!;
        window.SetupList(c.ReplayPreviousMatch, c.ReplayNextMatch, c.ReplayListPlace);
        window.Setup(boardView, c.ReplayProgress, c.ReplayScore, c.ReplayTime, speedText, playLabel, unreadable, c.ReplayPlay, c.ReplayNextGroup, c.ReplaySpeed, c.ReplayClose);
        return window;
    }
}
