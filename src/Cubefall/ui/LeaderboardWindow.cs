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
/// The game services' leaderboard screen, drawn by the game: the best scores of a board with player and
/// date, the player's own best highlighted, and the player's own line below the top when it is lower.
/// It opens when the game services are asked for a leaderboard screen.
/// </summary>
public class LeaderboardWindow : BaseWindow
{
    private readonly Action<string?> _onScreenRequested;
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

    /// <summary>Fills the window with board <paramref name="leaderboardId"/> (the game's board for null) and opens it.</summary>
    public void ShowLeaderboard(string? leaderboardId)
    {
        if (_services is null)
        {
            return;
        }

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

    protected override void OnDestroy()
    {
        if (_services is not null)
        {
            _services.LeaderboardScreenRequested -= _onScreenRequested;
        }
    }
}
