/*
 * Builds the achievements window once, hidden, with a fixed pool of rows instead of creating rows
 * per achievement. Build lays the title, rows, empty text and close button on the frame that
 * UiFrames.Window makes, then hands them with the services to the window's Setup. The returned
 * controls are the same button instances that Setup received.
 */
using System.Numerics;
using Cubefall.Engine;

/// <summary>The controls of the achievements window (tests press them).</summary>
public sealed record AchievementsWindowControls(UIButton Outside, UIButton Close);

/// <summary>The game services' achievements window: up to eight achievements with their progress, the empty text and close.</summary>
public static class AchievementsWindowSceneContent
{
    /// <summary>
    /// The layout has no room for a ninth row: it would be centred at 170 − 8 × 48 = −214, which is
    /// the top edge of the 72-unit-high close button centred at −250.
    /// </summary>
    public const int ROWS = 8;
    public static readonly Vector2 FirstRow = new(0f, 170f);
    public static readonly Vector2 Close = new(0f, -250f);

    public static (AchievementsWindow Window, AchievementsWindowControls Controls) Build(UiBuilder ui, Transform canvas, LocalGameServices services)
    {
        var (root, content, outside) = UiFrames.Window<AchievementsWindow>(ui, canvas, "AchievementsWindow", outsideCloses: true);
        var t = content.Transform;
        var panel = ui.Panel("Panel", t, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, 620f));
        UiFrames.Title(ui, panel, TermKeys.Achievements.TITLE);
        var rows = new AchievementRow[ROWS];
        for (var i = 0; i < ROWS; i++)
        {
            // Rows step down 48 units and are 42 high, leaving 6 between them; the last (i = 7) is
            // centred at 170 − 336 = −166.
            var rect = ui.Node("Row " + (i + 1), t, UiBuilder.Center, FirstRow - new Vector2(0f, i * 48f), new Vector2(400f, 42f));
            ui.Image(rect, UiTheme.Card, ImageShape.RoundedRectangle, 10f).RaycastTarget = false;
            // Right to left the line reads from the right: the achievement, then its progress.
            var name = ui.Text(UiFrames.LineCell(ui, rect.Transform, "Name", -50f, new Vector2(280f, 42f)), "", UiTheme.SMALL_SIZE, UiTheme.Text, alignment: TextAlignment.Left);
            var progress = ui.Text(UiFrames.LineCell(ui, rect.Transform, "Progress", 145f, new Vector2(100f, 42f)), "", UiTheme.SMALL_SIZE, UiTheme.Gold, bold: true);
            // Takes the same cell as the progress text, so showing both at once would draw one
            // over the other.
            var unlocked = ui.Label(UiFrames.LineCell(ui, rect.Transform, "Unlocked", 145f, new Vector2(100f, 42f)), TermKeys.Achievements.UNLOCKED, 17f, UiTheme.Gold, bold: true);
            rows[i] = new AchievementRow(rect.SceneObject, name, progress, unlocked.SceneObject);
            rows[i].Hide();
        }

        var empty = ui.Label(ui.Node("Empty", t, UiBuilder.Center, new Vector2(0f, 40f), new Vector2(380f, 100f)), TermKeys.Achievements.EMPTY, UiTheme.BODY_SIZE, UiTheme.DimText, overflow: TextOverflow.Wrap);
        var close = ui.Button("Close", t, UiBuilder.Center, Close, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.Achievements.CLOSE);
        var window = root.SceneObject.GetComponent<AchievementsWindow>()!;
        window.Setup(services, ui.Package, outside, close, rows, empty.SceneObject);
        window.Hide();
        // The non-null assertion on outside relies on outsideCloses: true in the Window call
        // above.
        return (window, new AchievementsWindowControls(outside!, close));
    }
}
