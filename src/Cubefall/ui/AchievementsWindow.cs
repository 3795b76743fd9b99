/*
 * Fills a fixed set of rows from the achievements loaded through the game services and opens the
 * window over them. Setup subscribes ShowAchievements to the services' request event, so a request
 * loads fresh progress, fills or hides each row, then calls the inherited Show. OnDestroy ends
 * that subscription.
 */
using System.Globalization;
using Cubefall.Engine;

/// <summary>One line of the achievements window: the achievement, and its progress or the unlocked mark.</summary>
public sealed record AchievementRow(SceneObject Root, UIText Name, UIText Progress, SceneObject UnlockedMark)
{
    public void Show(AchievementProgress achievement, bool rightToLeft)
    {
        Root.SetActive(true);
        Name.Alignment = rightToLeft ? TextAlignment.Right : TextAlignment.Left;
        Name.Text = achievement.Id;
        // Rounds down, so 99.7 reads "99%" and a locked achievement below 100 never reads "100%".
        Progress.Text = achievement.IsUnlocked ? "" : Math.Floor(achievement.Percent).ToString(CultureInfo.InvariantCulture) + "%";
        UnlockedMark.SetActive(achievement.IsUnlocked);
    }

    public void Hide() => Root.SetActive(false);
}

/// <summary>The game services' achievements screen, drawn by the game: every achievement with progress.</summary>
public class AchievementsWindow : BaseWindow
{
    private readonly Action _onScreenRequested;
    private LocalGameServices? _services;
    private AchievementRow[] _rows = [];
    private SceneObject? _emptyText;
    private LocalizationPackage? _package;

    public AchievementsWindow()
    {
        _onScreenRequested = ShowAchievements;
    }

    /// <summary>The achievements shown last.</summary>
    public IReadOnlyList<AchievementProgress> Shown { get; private set; } = [];

    public IReadOnlyList<AchievementRow> Rows => _rows;

    /// <summary>
    /// Call once per window: each call adds the Close listeners and the event subscription again.
    /// </summary>
    public void Setup(LocalGameServices services, LocalizationPackage package, UIButton? outside, UIButton close, AchievementRow[] rows, SceneObject emptyText)
    {
        _services = services;
        _package = package;
        _rows = rows;
        _emptyText = emptyText;
        outside?.OnClick.AddListener(Close);
        close.OnClick.AddListener(Close);
        services.AchievementsScreenRequested += _onScreenRequested;
    }

    public void ShowAchievements()
    {
        if (_services is null)
        {
            return;
        }

        var achievements = _services.Achievements.Load();
        Shown = achievements;
        // Visits every row, not every achievement, so rows left from a longer list are cleared:
        // with 5 rows and 3 achievements, rows 3 and 4 are hidden.
        for (var i = 0; i < _rows.Length; i++)
        {
            if (i < achievements.Count)
            {
                _rows[i].Show(achievements[i], _package?.IsRightToLeft == true);
            }
            else
            {
                _rows[i].Hide();
            }
        }

        _emptyText?.SetActive(achievements.Count == 0);
        Show();
    }

    protected override void OnDestroy()
    {
        // The services' event holds a reference to this window, and would still call it after
        // destruction.
        if (_services is not null)
        {
            _services.AchievementsScreenRequested -= _onScreenRequested;
        }
    }
}
