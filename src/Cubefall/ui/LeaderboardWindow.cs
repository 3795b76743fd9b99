using System.Globalization;
using Cubefall.Engine;

/// <summary>One line of the leaderboard window: rank, player, score, date, and the mark on the player's own line.</summary>
public sealed record LeaderboardRow(SceneObject Root, UIImage Background, UIText Rank, UIText Name, UIText Score, UIText Date, SceneObject YouMark)
{
    /// <param name="rightToLeft">The line reads from the right: the player's name keeps to the rank's side.</param>
    public void Show(int rank, LeaderboardEntry entry, bool isOwn, bool rightToLeft)
    {
        Root.SetActive(true);
        Name.Alignment = rightToLeft ? TextAlignment.Right : TextAlignment.Left;
        Rank.Text = rank.ToString(CultureInfo.InvariantCulture);
        Name.Text = entry.PlayerName;
        Score.Text = entry.Score.ToString(CultureInfo.InvariantCulture);
        Date.Text = entry.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Background.Color = isOwn ? UiTheme.OwnRow : UiTheme.Card;
        var ink = isOwn ? UiTheme.Gold : UiTheme.Text;
        Rank.Color = ink;
        Name.Color = ink;
        Score.Color = ink;
        Date.Color = isOwn ? UiTheme.Gold : UiTheme.DimText;
        Name.Bold = isOwn;
        Score.Bold = isOwn;
        YouMark.SetActive(isOwn);
    }

    public void Hide() => Root.SetActive(false);
}

/// <summary>
/// The tabs of the leaderboard window when the game plays with online game services, the line that
/// says how the global board is doing, and the lines' buttons that open a global row's replay.
/// </summary>
public sealed record LeaderboardTabs(UIButton ThisComputer, UIButton Global, LocalizedText Status, UIButton[] RowButtons);

/// <summary>
/// The game services' leaderboard screen, drawn by the game: the best scores of a board with player and
/// date, the player's own best highlighted, and the player's own line below the top when it is lower.
/// It opens when the game services are asked for a leaderboard screen. With online game services it
/// has two tabs: this computer's board and the global board of verified scores, which is read off the
/// main thread and shown when it arrives.
/// </summary>
public class LeaderboardWindow : BaseWindow
{
    private readonly Action<string?> _onScreenRequested;
    private OnlineGameServices? _online;
    private LeaderboardTabs? _tabs;
    private ReplayViewerWindow? _viewer;
    private int _globalRequest;
    private LocalGameServices? _services;
    private string _defaultLeaderboardId = "";
    private LeaderboardRow[] _rows = [];
    private LeaderboardRow? _ownRow;
    private SceneObject? _emptyText;
    private LocalizationPackage? _package;

    public LeaderboardWindow()
    {
        _onScreenRequested = ShowLeaderboard;
    }

    /// <summary>The board shown last.</summary>
    public string ShownLeaderboardId { get; private set; } = "";

    /// <summary>The entries shown last, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> Entries { get; private set; } = [];

    /// <summary>The rank of the player's own line shown last (1 for the top), or 0 when the player is not on the board.</summary>
    public int OwnRank { get; private set; }

    public IReadOnlyList<LeaderboardRow> Rows => _rows;

    public LeaderboardRow? OwnRow => _ownRow;

    /// <summary>The global board is shown (else this computer's).</summary>
    public bool ShowsGlobal { get; private set; }

    /// <summary>The global board's rows shown last, best first.</summary>
    public IReadOnlyList<OnlineBoardRow> GlobalRows { get; private set; } = [];

    /// <summary>Scene setting: the services whose screen requests open it, the board shown for "every board", and the parts.</summary>
    public void Setup(LocalGameServices services, string defaultLeaderboardId, LocalizationPackage package, UIButton? outside, UIButton close, LeaderboardRow[] rows, LeaderboardRow ownRow, SceneObject emptyText)
    {
        _services = services;
        _package = package;
        _defaultLeaderboardId = defaultLeaderboardId;
        _rows = rows;
        _ownRow = ownRow;
        _emptyText = emptyText;
        outside?.OnClick.AddListener(Close);
        close.OnClick.AddListener(Close);
        services.LeaderboardScreenRequested += _onScreenRequested;
    }

    /// <summary>
    /// Scene setting when the game plays with online game services: the two tabs, the line that says how
    /// the global board is doing, and the viewer a global row's replay opens in.
    /// </summary>
    public void SetupOnline(OnlineGameServices online, LeaderboardTabs tabs, ReplayViewerWindow? viewer)
    {
        _online = online;
        _tabs = tabs;
        _viewer = viewer;
        tabs.ThisComputer.OnClick.AddListener(() => ShowLeaderboard(ShownLeaderboardId));
        tabs.Global.OnClick.AddListener(ShowGlobal);
        for (var i = 0; i < tabs.RowButtons.Length; i++)
        {
            var index = i;
            tabs.RowButtons[i].OnClick.AddListener(() => WatchGlobalRow(index));
            tabs.RowButtons[i].Interactable = false;
        }
    }

    /// <summary>Downloads the replay of global row <paramref name="index"/> (off the main thread) and opens it in the viewer.</summary>
    public void WatchGlobalRow(int index)
    {
        if (_online is not { } online || _viewer is not { } viewer || !ShowsGlobal || index >= GlobalRows.Count)
        {
            return;
        }

        var replayId = GlobalRows[index].ReplayId;
        online.Run(async () =>
        {
            var reply = await online.Api.ReplayAsync(replayId).ConfigureAwait(false);
            online.Post(() =>
            {
                if (!reply.Ok || reply.Value is null)
                {
                    ConsoleLog.LogError("[OnlineServices] The replay " + replayId + " could not be downloaded: " + reply.Error);
                    return;
                }

                try
                {
                    var replay = ReplayCodec.Read(reply.Value);
                    Close();
                    viewer.Open(replay);
                }
                catch (ReplayFormatException e)
                {
                    ConsoleLog.LogError("[OnlineServices] The replay " + replayId + " cannot be read: " + e.Message);
                }
            });
        });
    }

    /// <summary>Fills the window with board <paramref name="leaderboardId"/> (the game's board for null) and opens it.</summary>
    public void ShowLeaderboard(string? leaderboardId)
    {
        if (_services is null)
        {
            return;
        }

        ShowsGlobal = false;
        MarkTabs();
        SetRowsWatchable(0);
        ShownLeaderboardId = string.IsNullOrEmpty(leaderboardId) ? _defaultLeaderboardId : leaderboardId;
        var entries = _services.Leaderboards.LoadScores(ShownLeaderboardId);
        Entries = entries;
        var ownIndex = -1;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].PlayerId == _services.PlayerId)
            {
                ownIndex = i;
                break;
            }
        }

        OwnRank = ownIndex + 1;
        var rightToLeft = _package?.IsRightToLeft == true;
        for (var i = 0; i < _rows.Length; i++)
        {
            if (i < entries.Count)
            {
                _rows[i].Show(i + 1, entries[i], i == ownIndex, rightToLeft);
            }
            else
            {
                _rows[i].Hide();
            }
        }

        if (ownIndex >= _rows.Length)
        {
            _ownRow?.Show(ownIndex + 1, entries[ownIndex], isOwn: true, rightToLeft);
        }
        else
        {
            _ownRow?.Hide();
        }

        _emptyText?.SetActive(entries.Count == 0);
        Show();
    }

    /// <summary>Switches to the global board: "loading" at once, the rows when the server's answer arrives.</summary>
    public void ShowGlobal()
    {
        if (_online is null || _tabs is null)
        {
            return;
        }

        ShowsGlobal = true;
        MarkTabs();
        foreach (var row in _rows)
        {
            row.Hide();
        }

        _ownRow?.Hide();
        _emptyText?.SetActive(false);
        _tabs.Status.SceneObject.SetActive(true);
        _tabs.Status.Term = TermKeys.Leaderboard.LOADING;
        var request = ++_globalRequest;
        var online = _online;
        online.Run(async () =>
        {
            var top = await online.Api.TopAsync(_rows.Length).ConfigureAwait(false);
            var around = online.Account is null ? null : await online.Api.AroundMeAsync(0).ConfigureAwait(false);
            online.Post(() => ShowGlobalRows(request, top, around));
        });
        Show();
    }

    private void ShowGlobalRows(int request, ApiReply<IReadOnlyList<OnlineBoardRow>> top, ApiReply<IReadOnlyList<OnlineBoardRow>>? around)
    {
        // A later request, or a switch back to this computer's board, makes this answer stale.
        if (request != _globalRequest || !ShowsGlobal || _tabs is null)
        {
            return;
        }

        if (!top.Ok || top.Value is null)
        {
            _tabs.Status.Term = TermKeys.Leaderboard.OFFLINE;
            GlobalRows = [];
            SetRowsWatchable(0);
            return;
        }

        var rows = top.Value;
        GlobalRows = rows;
        var ownId = _online?.Account?.AccountId;
        var rightToLeft = _package?.IsRightToLeft == true;
        var ownShown = false;
        for (var i = 0; i < _rows.Length; i++)
        {
            if (i < rows.Count)
            {
                var isOwn = rows[i].PlayerId == ownId;
                ownShown |= isOwn;
                _rows[i].Show((int)rows[i].Rank, Entry(rows[i]), isOwn, rightToLeft);
            }
            else
            {
                _rows[i].Hide();
            }
        }

        if (!ownShown && around is { Ok: true, Value: [var own, ..] })
        {
            _ownRow?.Show((int)own.Rank, Entry(own), isOwn: true, rightToLeft);
        }

        SetRowsWatchable(_viewer is null ? 0 : Math.Min(rows.Count, _rows.Length));
        _tabs.Status.SceneObject.SetActive(rows.Count == 0);
        _tabs.Status.Term = TermKeys.Leaderboard.EMPTY;
    }

    // The first rows of the global board open their replay when pressed; this computer's rows do not.
    private void SetRowsWatchable(int count)
    {
        if (_tabs is null)
        {
            return;
        }

        for (var i = 0; i < _tabs.RowButtons.Length; i++)
        {
            _tabs.RowButtons[i].Interactable = i < count;
            _rows[i].Background.RaycastTarget = i < count;
        }
    }

    private static LeaderboardEntry Entry(OnlineBoardRow row) => new(row.PlayerId, row.Name, row.Score, row.Date);

    // The tab shown stands out as the primary action; the other looks like a secondary button.
    private void MarkTabs()
    {
        if (_tabs is null)
        {
            return;
        }

        Mark(_tabs.ThisComputer, !ShowsGlobal);
        Mark(_tabs.Global, ShowsGlobal);
        if (!ShowsGlobal)
        {
            _tabs.Status.SceneObject.SetActive(false);
        }
    }

    private static void Mark(UIButton tab, bool selected)
    {
        if (tab.SceneObject.GetComponent<UIImage>() is { } fill)
        {
            fill.Color = selected ? UiTheme.Primary : UiTheme.Secondary;
        }

        if (tab.SceneObject.GetComponentInChildren<UIText>() is { } label)
        {
            label.Color = selected ? UiTheme.PrimaryText : UiTheme.SecondaryText;
        }
    }

    protected override void OnDestroy()
    {
        if (_services is not null)
        {
            _services.LeaderboardScreenRequested -= _onScreenRequested;
        }
    }
}
