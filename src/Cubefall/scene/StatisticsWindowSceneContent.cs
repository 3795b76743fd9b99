/*
 * Builds the statistics window once, as a tree of scene objects, and hands its parts to the
 * StatisticsWindow component. Build takes the frame from UiFrames, then lays the rows, the chart
 * and the buttons on a panel centred in the animated content node, with positions from UiLayout.
 * The same buttons and arrays go both to UiControls, for other code to reach, and to the window
 * through Setup and SetupReplays. Texts start as "0" and bars as short stubs, so the real figures
 * have to be filled in after building.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    /// <summary>
    /// The four buttons are null until Build assigns them, despite their non-nullable type, so read
    /// them only afterwards.
    /// </summary>
    public UIButton StatisticsOutside { get; internal set; } = null!;
    public UIButton StatisticsClose { get; internal set; } = null!;
    public UIButton StatisticsBestMatch { get; internal set; } = null!;
    public UIButton StatisticsLastMatch { get; internal set; } = null!;

    /// <summary>The six values in row order: games, best, average, highest cube, merges, time.</summary>
    public UIText[] StatisticsValues { get; internal set; } = [];

    /// <summary>
    /// One bar for each of PlayStatistics.RECENT_SCORES, from left to right; empty until Build has
    /// run.
    /// </summary>
    public RectTransform[] StatisticsBars { get; internal set; } = [];
}

/// <summary>The statistics window: six rows of label and value, the chart of the last scores, and close.</summary>
public static class StatisticsWindowSceneContent
{
    /// <summary>
    /// The order here fixes the index of each value text, so moving a term also moves the slot its
    /// number must be written to.
    /// </summary>
    private static readonly string[] _rows =
    [
        TermKeys.Stats.GAMES_PLAYED, TermKeys.Stats.BEST_SCORE, TermKeys.Stats.AVERAGE,
        TermKeys.Stats.HIGHEST_CUBE, TermKeys.Stats.MERGES, TermKeys.Stats.TIME_PLAYED,
    ];

    public static StatisticsWindow Build(UiBuilder ui, Transform canvas, UiControls c)
    {
        var (root, content, outside) = UiFrames.Window<StatisticsWindow>(ui, canvas, "StatisticsWindow", outsideCloses: true);
        var t = content.Transform;
        var panel = ui.Panel("Panel", t, Vector2.Zero, new Vector2(UiTheme.PANEL_WIDTH, UiLayout.STATISTICS_PANEL_HEIGHT));
        UiFrames.Title(ui, panel, TermKeys.Stats.TITLE);

        var values = new UIText[_rows.Length];
        for (var i = 0; i < _rows.Length; i++)
        {
            // Rows go downward from the panel's centre: with a first row at 215 and a step of 44,
            // the sixth (i = 5) sits at -5.
            var y = UiLayout.STATISTICS_FIRST_ROW_Y - (i * UiLayout.STATISTICS_ROW_STEP);
            var row = ui.Node("Row " + (i + 1), t, UiBuilder.Center, new Vector2(0f, y), new Vector2(UiTheme.PANEL_WIDTH - 48f, 40f));
            // Only the first, third and fifth rows get a card behind them, which makes the
            // stripes.
            if (i % 2 == 0)
            {
                ui.Image(row, UiTheme.Card, ImageShape.RoundedRectangle, 10f).RaycastTarget = false;
            }

            // The right inset of 130 leaves room for the value, which is 120 wide and set 12 in
            // from the row's end.
            var label = ui.Node("Label", row.Transform).Stretch(12f, 0f, 130f, 0f);
            ui.Label(label, _rows[i], 21f, UiTheme.DimText, alignment: TextAlignment.Start);
            Mirror(ui, label);
            var value = ui.Node("Value", row.Transform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(120f, 36f));
            value.Pivot = new Vector2(1f, 0.5f);
            values[i] = ui.Text(value, "0", 24f, UiTheme.Text, bold: true);
            Mirror(ui, value);
        }

        var chartLabel = ui.Node("ChartLabel", t, UiBuilder.Center, new Vector2(-44f, UiLayout.STATISTICS_CHART_Y + 76f), new Vector2(296f, 28f));
        ui.Label(chartLabel, TermKeys.Stats.LAST_SCORES, 20f, UiTheme.DimText, alignment: TextAlignment.Start);
        Mirror(ui, chartLabel);
        var chart = ui.Node("Chart", t, UiBuilder.Center, new Vector2(0f, UiLayout.STATISTICS_CHART_Y), new Vector2(UiLayout.STATISTICS_CHART_WIDTH, StatisticsWindow.CHART_HEIGHT + 16f));
        ui.Image(chart, UiTheme.Card, ImageShape.RoundedRectangle, 10f).RaycastTarget = false;
        ui.Image(ui.Node("Axis", chart.Transform, UiBuilder.Bottom, new Vector2(0f, 7f), new Vector2(UiLayout.STATISTICS_CHART_WIDTH - 16f, 2f)), UiTheme.PanelOutline).RaycastTarget = false;
        var bars = new RectTransform[PlayStatistics.RECENT_SCORES];
        // Ten units stay free at each end of the chart, so the bars share 392 - 20 = 372 units.
        var step = (UiLayout.STATISTICS_CHART_WIDTH - 20f) / bars.Length;
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = ui.Node("Bar " + (i + 1), chart.Transform, new Vector2(0f, 0f), new Vector2(10f + ((i + 0.5f) * step), 8f), new Vector2(step - 3f, 3f));
            // Node made the bottom-left corner the pivot; moving it to the bottom centre puts x at
            // the bar's middle and lets a change of height grow the bar upward from the axis.
            bar.Pivot = new Vector2(0.5f, 0f);
            ui.Image(bar, UiTheme.Primary, ImageShape.RoundedRectangle, 2f).RaycastTarget = false;
            bars[i] = bar;
        }

        // The highest score of the chart, at its top corner just above it.
        var top = ui.Text(ui.Node("Top", chart.Transform, UiBuilder.TopRight, new Vector2(-6f, 24f), new Vector2(90f, 22f)), "0", 17f, UiTheme.DimText, alignment: TextAlignment.Right);
        top.RectTransform.Pivot = new Vector2(1f, 1f);
        Mirror(ui, top.RectTransform);
        var noGames = ui.Label(ui.Node("NoGames", chart.Transform).Stretch(10f, 10f, 10f, 10f), TermKeys.Stats.NO_GAMES, 20f, UiTheme.DimText).SceneObject;

        // Never null here, because the frame was asked for with outsideCloses set to true.
        c.StatisticsOutside = outside!;
        var small = new Vector2(128f, 64f);
        c.StatisticsBestMatch = ui.Button("BestMatch", t, UiBuilder.Center, UiLayout.StatisticsBestMatch, small, ButtonStyle.Secondary, TermKeys.Stats.BEST_MATCH, textSize: 19f);
        c.StatisticsLastMatch = ui.Button("LastMatch", t, UiBuilder.Center, UiLayout.StatisticsLastMatch, small, ButtonStyle.Secondary, TermKeys.Stats.LAST_MATCH, textSize: 19f);
        c.StatisticsClose = ui.Button("Close", t, UiBuilder.Center, UiLayout.StatisticsClose, small, ButtonStyle.Secondary, TermKeys.Stats.CLOSE, textSize: 19f);
        // These two sit at -138 and 138 and swap sides in a right-to-left language; the close
        // button is at x = 0 and needs no mirroring.
        foreach (var button in new[] { c.StatisticsBestMatch, c.StatisticsLastMatch })
        {
            Mirror(ui, button.SceneObject.GetComponent<RectTransform>()!);
        }

        c.StatisticsValues = values;
        c.StatisticsBars = bars;
        // The frame helper adds the window component to the root but returns only rectangles and
        // the button, so it is looked up here.
        var window = root.SceneObject.GetComponent<StatisticsWindow>()!;
        window.Setup(c.StatisticsOutside, c.StatisticsClose, values, bars, top, noGames);
        window.SetupReplays(c.StatisticsBestMatch, c.StatisticsLastMatch);
        return window;
    }

    private static void Mirror(UiBuilder ui, RectTransform rect) => rect.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);
}
