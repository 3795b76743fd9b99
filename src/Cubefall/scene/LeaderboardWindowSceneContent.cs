using System.Numerics;
using Cubefall.Engine;

/// <summary>The controls of the leaderboard window (tests press them); the tabs only with online game services.</summary>
public sealed record LeaderboardWindowControls(UIButton Outside, UIButton Close, LeaderboardTabs? Tabs = null);

/// <summary>
/// The game services' leaderboard window: the top ten lines, the player's own line below them, the empty
/// text and close. With online game services two tabs under the title switch between this computer's
/// board and the global one, and the lines sit closer to make room for them.
/// </summary>
public static class LeaderboardWindowSceneContent
{
    public const int TOP_ROWS = 10;
    public const float ROW_HEIGHT = 40f;
    /// <summary>
    /// Distance from one line's centre to the next: 4 more than ROW_HEIGHT, which leaves a gap of 4
    /// between lines.
    /// </summary>
    public const float ROW_STEP = 44f;
    public const float ROW_WIDTH = 400f;
    public static readonly Vector2 FirstRow = new(0f, 250f);
    /// <summary>
    /// The tenth line sits at 250 - 9 * 44 = -146, so this one lies 60 below it, more than one
    /// ROW_STEP, and reads as separate. A change to TOP_ROWS or ROW_STEP has to move this and Close
    /// as well.
    /// </summary>
    public static readonly Vector2 OwnRow = new(0f, -206f);
    public static readonly Vector2 Close = new(0f, -290f);

    // With tabs: the tabs under the title, the lines a little closer and lower.
    public const float TAB_WIDTH = 190f;
    public const float TAB_HEIGHT = 40f;
    public const float TABBED_ROW_STEP = 40f;
    public static readonly Vector2 Tabs = new(0f, 254f);
    public static readonly Vector2 TabbedFirstRow = new(0f, 206f);
    public static readonly Vector2 TabbedOwnRow = new(0f, -216f);

    public static (LeaderboardWindow Window, LeaderboardWindowControls Controls) Build(UiBuilder ui, Transform canvas, LocalGameServices services,
        string defaultLeaderboardId, OnlineGameServices? online = null, ReplayViewerWindow? viewer = null)
    {
        var (root, content, outside) = UiFrames.Window<LeaderboardWindow>(ui, canvas, "LeaderboardWindow", outsideCloses: true);
        var t = content.Transform;
        var panel = ui.Panel("Panel", t, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, 720f));
        UiFrames.Title(ui, panel, TermKeys.Leaderboard.TITLE);

        var tabbed = online is not null;
        var (first, step) = tabbed ? (TabbedFirstRow, TABBED_ROW_STEP) : (FirstRow, ROW_STEP);
        var rows = new LeaderboardRow[TOP_ROWS];
        for (var i = 0; i < TOP_ROWS; i++)
        {
            rows[i] = Row(ui, t, "Row " + (i + 1), first - new Vector2(0f, i * step));
        }

        var own = Row(ui, t, "OwnRow", tabbed ? TabbedOwnRow : OwnRow);
        var empty = ui.Label(ui.Node("Empty", t, UiBuilder.Center, new Vector2(0f, 60f), new Vector2(380f, 120f)), TermKeys.Leaderboard.EMPTY, UiTheme.BODY_SIZE, UiTheme.DimText, overflow: TextOverflow.Wrap);
        var close = ui.Button("Close", t, UiBuilder.Center, Close, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.Leaderboard.CLOSE);
        var window = root.SceneObject.GetComponent<LeaderboardWindow>()!;
        window.Setup(services, defaultLeaderboardId, ui.Package, outside, close, rows, own, empty.SceneObject);
        LeaderboardTabs? tabs = null;
        if (online is not null)
        {
            var half = (TAB_WIDTH / 2f) + 4f;
            var local = ui.Button("ThisComputer", t, UiBuilder.Center, Tabs - new Vector2(half, 0f), new Vector2(TAB_WIDTH, TAB_HEIGHT), ButtonStyle.Primary,
                TermKeys.Leaderboard.THIS_COMPUTER, textSize: UiTheme.SMALL_SIZE);
            var global = ui.Button("Global", t, UiBuilder.Center, Tabs + new Vector2(half, 0f), new Vector2(TAB_WIDTH, TAB_HEIGHT), ButtonStyle.Secondary,
                TermKeys.Leaderboard.GLOBAL, textSize: UiTheme.SMALL_SIZE);

            // Right to left the tabs swap sides: this computer's board stays first in reading order.
            ui.Mirror(local.SceneObject.GetComponent<RectTransform>()!);
            ui.Mirror(global.SceneObject.GetComponent<RectTransform>()!);
            var status = ui.Label(ui.Node("Status", t, UiBuilder.Center, new Vector2(0f, 60f), new Vector2(380f, 120f)), TermKeys.Leaderboard.LOADING,
                UiTheme.BODY_SIZE, UiTheme.DimText, overflow: TextOverflow.Wrap);
            status.SceneObject.SetActive(false);
            // A global row opens its replay: the line itself is the button.
            // A line that opens nothing (this computer's) keeps its own look: no dimmed "disabled" tint.
            var rowTints = UiTheme.ButtonTints with { Disabled = UiTheme.ButtonTints.Normal };
            var rowButtons = rows.Select(r =>
            {
                var button = r.Root.AddComponent<UIButton>();
                button.Colors = rowTints;
                return button;
            }).ToArray();
            tabs = new LeaderboardTabs(local, global, status.SceneObject.GetComponent<LocalizedText>()!, rowButtons);
            window.SetupOnline(online, tabs, viewer);
        }

        window.Hide();
        return (window, new LeaderboardWindowControls(outside!, close, tabs));
    }

    private static LeaderboardRow Row(UiBuilder ui, Transform parent, string name, Vector2 at)
    {
        var rect = ui.Node(name, parent, UiBuilder.Center, at, new Vector2(ROW_WIDTH, ROW_HEIGHT));
        var background = ui.Image(rect, UiTheme.Card, ImageShape.RoundedRectangle, 10f);
        background.RaycastTarget = false;
        // Right to left the line reads from the right: rank, player, mark, score, date.
        var r = rect.Transform;
        // With x as a cell's centre, the cells fill the 400 wide line from -200 to 200 without
        // overlap: rank -196 to -160, name -156 to 10, mark 11 to 53, score 54 to 112, date 115 to
        // 197. Widening one means shifting its neighbours.
        var rank = ui.Text(UiFrames.LineCell(ui, r, "Rank", -178f, new Vector2(36f, ROW_HEIGHT)), "", UiTheme.SMALL_SIZE, UiTheme.Text, bold: true);
        var player = ui.Text(UiFrames.LineCell(ui, r, "Name", -73f, new Vector2(166f, ROW_HEIGHT)), "", UiTheme.SMALL_SIZE, UiTheme.Text, alignment: TextAlignment.Left);
        var you = UiFrames.LineCell(ui, r, "You", 32f, new Vector2(42f, 24f));
        ui.Image(you, UiTheme.Gold, ImageShape.RoundedRectangle, 8f).RaycastTarget = false;
        ui.Label(ui.Node("Label", you.Transform), TermKeys.Leaderboard.YOU, 15f, UiTheme.PrimaryText, bold: true);
        var score = ui.Text(UiFrames.LineCell(ui, r, "Score", 83f, new Vector2(58f, ROW_HEIGHT)), "", UiTheme.SMALL_SIZE, UiTheme.Text);
        var date = ui.Text(UiFrames.LineCell(ui, r, "Date", 156f, new Vector2(82f, ROW_HEIGHT)), "", 15f, UiTheme.DimText);
        var row = new LeaderboardRow(rect.SceneObject, background, rank, player, score, date, you.SceneObject);
        row.Hide();
        return row;
    }
}
