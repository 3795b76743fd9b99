using System.Globalization;
using Cubefall.Engine;

/// <summary>
/// The player's record: games played, best score, the average of the last 20 scores, the highest cube
/// ever, merges and time played, over a bar chart of the last 30 scores (oldest on the left). The
/// numbers are read each time the window opens.
/// </summary>
public class StatisticsWindow : BaseWindow
{
    /// <summary>The chart's height in reference units; a bar of score 0 keeps a sliver so it still shows.</summary>
    public const float CHART_HEIGHT = 104f;
    private const float LOWEST_BAR = 3f;

    private UIButton? _missClickBackground;
    private UIButton? _closeButton;
    private UIText? _games;
    private UIText? _best;
    private UIText? _average;
    private UIText? _highest;
    private UIText? _merges;
    private UIText? _time;
    private UIText? _chartTop;
    private RectTransform[] _bars = [];
    private SceneObject? _noGames;
    private UIButton? _bestMatch;
    private UIButton? _lastMatch;
    private PlayStatistics? _statistics;
    private GameManager? _manager;

    /// <summary>Scene wiring: the record it shows and the game manager of the best score and highest cube.</summary>
    public void SetStatistics(PlayStatistics statistics, GameManager manager)
    {
        _statistics = statistics;
        _manager = manager;
    }

    /// <summary>Scene setting, before the window wakes: the outside area, close, the six values in row order, the chart's bars, its top value and the empty-chart note.</summary>
    public void Setup(UIButton missClickBackground, UIButton closeButton, UIText[] values, RectTransform[] bars, UIText chartTop, SceneObject noGames)
    {
        _missClickBackground = missClickBackground;
        _closeButton = closeButton;
        (_games, _best, _average, _highest, _merges, _time) = (values[0], values[1], values[2], values[3], values[4], values[5]);
        _bars = bars;
        _chartTop = chartTop;
        _noGames = noGames;
    }

    /// <summary>Scene setting: the buttons that open the best and the last kept match in the replay viewer.</summary>
    public void SetupReplays(UIButton bestMatch, UIButton lastMatch) => (_bestMatch, _lastMatch) = (bestMatch, lastMatch);

    /// <summary>"H:MM:SS" from one hour on, "M:SS" below it.</summary>
    public static string FormatTime(double seconds)
    {
        var total = (long)Math.Max(0, Math.Floor(seconds));
        var (h, m, s) = (total / 3600, total / 60 % 60, total % 60);
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", m, s);
    }

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    protected override void Awake()
    {
        _missClickBackground?.OnClick.AddListener(Close);
        _closeButton?.OnClick.AddListener(Close);
        _bestMatch?.OnClick.AddListener(() => Required.Of(MainMenu.Instance, nameof(StatisticsWindow))?.ShowBestReplay());
        _lastMatch?.OnClick.AddListener(() => Required.Of(MainMenu.Instance, nameof(StatisticsWindow))?.ShowNewestReplay());
    }

    private static string Digits(long value) => value.ToString(CultureInfo.InvariantCulture);

    private void Refresh()
    {
        var stats = Required.Of(_statistics, nameof(StatisticsWindow));
        var manager = Required.Of(_manager, nameof(StatisticsWindow));
        SetText(_games, Digits(stats?.GamesPlayed ?? 0));
        SetText(_best, Digits(manager?.BestScore ?? 0));
        SetText(_average, Digits(stats?.AverageOfRecent ?? 0));
        SetText(_highest, CubeNumbers.Of(manager?.MaxCubeType ?? 0));
        SetText(_merges, Digits(stats?.Merges ?? 0));
        SetText(_time, FormatTime(stats?.SecondsPlayed ?? 0));

        IReadOnlyList<int> scores = stats?.RecentScores ?? [];
        var top = 0;
        foreach (var score in scores)
        {
            top = Math.Max(top, score);
        }

        var hasReplays = Required.Of(MainMenu.Instance, nameof(StatisticsWindow))?.Replays.Count > 0;
        SetInteractable(_bestMatch, hasReplays);
        SetInteractable(_lastMatch, hasReplays);
        _noGames?.SetActive(scores.Count == 0);
        _chartTop?.SceneObject.SetActive(scores.Count > 0);
        SetText(_chartTop, Digits(top));
        for (var i = 0; i < _bars.Length; i++)
        {
            var shown = i < scores.Count;
            _bars[i].SceneObject.SetActive(shown);
            if (shown)
            {
                var height = top == 0 ? LOWEST_BAR : Math.Max(LOWEST_BAR, CHART_HEIGHT * scores[i] / top);
                _bars[i].SizeDelta = _bars[i].SizeDelta with { Y = height };
            }
        }
    }

    private static void SetInteractable(UIButton? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
