using System.Globalization;
using Cubefall.Engine;

/// <summary>
/// Watches a recorded match: the board as it was at each step, drawn from the replay's timeline (built
/// on a thread of its own as the window opens), with play and pause, one group forward, a speed of 1×
/// to 8×, a progress bar to seek anywhere, and the score and the time. Mouse and touch: the buttons and
/// the bar. Keys: Space or P play and pause, N the next group, J and L five seconds back and on, S or 1–4
/// the speed, the arrows and Enter the focused button or bar. Gamepad: X play and pause, Y the next group,
/// the shoulders five seconds back and on, the d-pad and A the focus. The back key closes it.
/// </summary>
public sealed class ReplayViewerWindow : BaseWindow
{
    public static readonly int[] Speeds = [1, 2, 4, 8];
    private const int STEPS_PER_SECOND = 60;
    private const int SEEK_STEPS = 5 * STEPS_PER_SECOND;
    private static readonly Key[] _speedKeys = [Key.D1, Key.D2, Key.D3, Key.D4];

    private ReplayBoardView? _board;
    private UISlider? _progress;
    private UIText? _score;
    private UIText? _time;
    private UIText? _speedText;
    private LocalizedText? _playLabel;
    private SceneObject? _unreadable;
    private UIButton? _play;
    private UIButton? _step;
    private UIButton? _speed;
    private UIButton? _close;
    private ReplayTimeline? _timeline;
    private CancellationTokenSource? _cancel;
    private IReadOnlyList<ReplayEntry> _list = [];
    private int _listIndex;
    private ReplayStore? _store;
    private UIButton? _previous;
    private UIButton? _next;
    private UIText? _listPlace;
    private BaseWindow? _heldBelow;
    private double _position;
    private bool _playing;
    private int _speedIndex;
    private int _shownStep = -1;
    private int _shownScore = -1;
    private int _shownSecond = -1;
    private int _shownTotal = -1;
    private readonly string[] _speedTexts = [.. Speeds.Select(s => s.ToString(CultureInfo.InvariantCulture) + "×")];

    /// <summary>The step shown now.</summary>
    public int Step => (int)_position;

    public bool IsPlaying => _playing;

    public int Speed => Speeds[_speedIndex];

    public ReplayTimeline? Timeline => _timeline;

    /// <summary>Scene setting, before the window wakes: the board, the progress bar, the texts and the buttons.</summary>
    public void Setup(ReplayBoardView board, UISlider progress, UIText score, UIText time, UIText speedText, LocalizedText playLabel,
        SceneObject unreadable, UIButton play, UIButton step, UIButton speed, UIButton close)
    {
        (_board, _progress, _score, _time, _speedText, _playLabel, _unreadable) = (board, progress, score, time, speedText, playLabel, unreadable);
        (_play, _step, _speed, _close) = (play, step, speed, close);
    }

    /// <summary>Scene wiring: the theme whose high-contrast colours the board's tiles take.</summary>
    public void SetContrastTheme(ContrastTheme contrast)
    {
        if (_board is not null)
        {
            _board.Contrast = contrast;
        }
    }

    /// <summary>Scene setting: the buttons that go to the previous and next match of a list, and the list place ("2 / 10").</summary>
    public void SetupList(UIButton previous, UIButton next, UIText place) => (_previous, _next, _listPlace) = (previous, next, place);

    /// <summary>The matches the window steps through (the best or the last ones), and the one shown.</summary>
    public IReadOnlyList<ReplayEntry> List => _list;

    public int ListIndex => _listIndex;

    /// <summary>Opens the window on match <paramref name="index"/> of <paramref name="entries"/>; the previous and next buttons go through the list.</summary>
    public void OpenList(IReadOnlyList<ReplayEntry> entries, int index, ReplayStore? store)
    {
        if (entries.Count == 0)
        {
            return;
        }

        _list = entries;
        _store = store;
        ShowListEntry(Math.Clamp(index, 0, entries.Count - 1));
    }

    /// <summary>The previous match of the list (none before the first).</summary>
    public void PreviousMatch()
    {
        if (_listIndex > 0)
        {
            ShowListEntry(_listIndex - 1);
        }
    }

    /// <summary>The next match of the list (none after the last).</summary>
    public void NextMatch()
    {
        if (_listIndex + 1 < _list.Count)
        {
            ShowListEntry(_listIndex + 1);
        }
    }

    /// <summary>Opens the window on a replay file; the file is read and re-run off the main thread.</summary>
    public void Open(string path, ReplayStore? store = null)
    {
        _list = [];
        OpenFile(path, store);
    }

    private void ShowListEntry(int index)
    {
        _listIndex = index;
        OpenFile(_list[index].Path, _store);
    }

    private void OpenFile(string path, ReplayStore? store)
    {
        _cancel?.Cancel();
        _cancel = new CancellationTokenSource();
        _timeline = ReplayTimeline.BuildFromFile(path, store, _cancel.Token);
        Begin();
    }

    /// <summary>Opens the window on a replay in memory.</summary>
    public void Open(Replay replay)
    {
        _list = [];
        _cancel?.Cancel();
        _cancel = new CancellationTokenSource();
        _timeline = ReplayTimeline.Build(replay, _cancel.Token);
        Begin();
    }

    public void TogglePlay()
    {
        if (_timeline is null)
        {
            return;
        }

        if (!_playing && Step >= _timeline.TotalSteps)
        {
            _position = 0;
        }

        _playing = !_playing;
        RefreshPlayLabel();
    }

    /// <summary>Pauses and moves on to the step at which the next dropped group comes to rest.</summary>
    public void StepOneGroup()
    {
        if (_timeline is null)
        {
            return;
        }

        _playing = false;
        RefreshPlayLabel();
        SeekTo(_timeline.NextGroupRest(Step));
    }

    public void NextSpeed() => SetSpeed((_speedIndex + 1) % Speeds.Length);

    public void SetSpeed(int index)
    {
        _speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        if (_speedText is not null)
        {
            _speedText.Text = _speedTexts[_speedIndex];
        }
    }

    /// <summary>Shows <paramref name="step"/> (as far as the timeline is built).</summary>
    public void SeekTo(int step)
    {
        if (_timeline is null)
        {
            return;
        }

        _position = Math.Clamp(step, 0, _timeline.AvailableSteps);
        Draw();
    }

    /// <summary>
    /// The window the viewer was opened from (the game-over card, the statistics) keeps its place under the
    /// viewer: the back key closes the viewer alone and leads back to it.
    /// </summary>
    public void OpenedOver(BaseWindow? below)
    {
        ReleaseBelow();
        if (below is { CanCloseByEscape: true } && below.SceneObject.ActiveSelf)
        {
            below.CanCloseByEscape = false;
            _heldBelow = below;
        }
    }

    public override void Close()
    {
        base.Close();
        _playing = false;
        _cancel?.Cancel();
        ReleaseBelow();
    }

    private void ReleaseBelow()
    {
        if (_heldBelow is not null)
        {
            _heldBelow.CanCloseByEscape = true;
            _heldBelow = null;
        }
    }

    protected override void Awake()
    {
        _play?.OnClick.AddListener(TogglePlay);
        _step?.OnClick.AddListener(StepOneGroup);
        _speed?.OnClick.AddListener(NextSpeed);
        _close?.OnClick.AddListener(Close);
        _previous?.OnClick.AddListener(PreviousMatch);
        _next?.OnClick.AddListener(NextMatch);
        _progress?.OnValueChanged.AddListener(v => SeekTo((int)MathF.Round(v * (_timeline?.TotalSteps ?? 0))));
    }

    protected override void Update()
    {
        base.Update();
        if (_timeline is null || !IsShowing)
        {
            return;
        }

        HandleKeys();
        if (_playing && _progress?.IsDragging != true)
        {
            _position += Clock.DeltaTime * STEPS_PER_SECOND * Speeds[_speedIndex];
            var available = _timeline.IsComplete ? _timeline.AvailableSteps : Math.Max(0, _timeline.AvailableSteps - 1);
            if (_position >= _timeline.TotalSteps || (_timeline.IsComplete && _position >= available))
            {
                _position = Math.Min(_position, available);
                _playing = false;
                RefreshPlayLabel();
            }
            else if (_position > available)
            {
                _position = available;
            }
        }

        Draw();
    }

    protected override void OnDestroy() => _cancel?.Cancel();

    private void Begin()
    {
        var listed = _list.Count > 0;
        _previous?.SceneObject.SetActive(listed);
        _next?.SceneObject.SetActive(listed);
        _listPlace?.SceneObject.SetActive(listed);
        if (listed)
        {
            _previous!.Interactable = _listIndex > 0;
            _next!.Interactable = _listIndex + 1 < _list.Count;
            _listPlace!.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _listIndex + 1, _list.Count);
        }

        _position = 0;
        _playing = true;
        _shownStep = -1;
        _shownScore = -1;
        _shownSecond = -1;
        _shownTotal = -1;
        SetSpeed(0);
        RefreshPlayLabel();
        Show();
        Draw();
    }

    // The arrows and Enter move and press the window's focus (its buttons and its progress bar); these
    // keys act directly.
    private void HandleKeys()
    {
        var keys = Scene.Input.Keyboard;
        var pad = Scene.Input.Gamepad;
        if (keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.P) || pad.GetButtonDown(PadButton.X))
        {
            TogglePlay();
        }

        if (keys.GetKeyDown(Key.N) || pad.GetButtonDown(PadButton.Y))
        {
            StepOneGroup();
        }

        if (keys.GetKeyDown(Key.J) || pad.GetButtonDown(PadButton.LeftShoulder))
        {
            SeekTo(Step - SEEK_STEPS);
        }

        if (keys.GetKeyDown(Key.L) || pad.GetButtonDown(PadButton.RightShoulder))
        {
            SeekTo(Step + SEEK_STEPS);
        }

        if (keys.GetKeyDown(Key.S))
        {
            NextSpeed();
        }

        for (var i = 0; i < _speedKeys.Length; i++)
        {
            if (keys.GetKeyDown(_speedKeys[i]))
            {
                SetSpeed(i);
            }
        }
    }

    private void RefreshPlayLabel()
    {
        if (_playLabel is not null)
        {
            _playLabel.Term = _playing ? TermKeys.Replay.PAUSE : TermKeys.Replay.PLAY;
        }
    }

    private void Draw()
    {
        var timeline = _timeline;
        if (timeline is null)
        {
            return;
        }

        _unreadable?.SetActive(timeline.Failure is not null);
        var step = Math.Min(Step, timeline.AvailableSteps);
        if (_progress is not null && !_progress.IsDragging)
        {
            _progress.Value = timeline.TotalSteps == 0 ? 0f : step / (float)timeline.TotalSteps;
        }

        // The length is known only once the timeline has read the file: the time line follows it too.
        var second = step / STEPS_PER_SECOND;
        var total = timeline.TotalSteps / STEPS_PER_SECOND;
        if ((second != _shownSecond || total != _shownTotal) && _time is not null)
        {
            _shownSecond = second;
            _shownTotal = total;
            _time.Text = StatisticsWindow.FormatTime(second) + " / " + StatisticsWindow.FormatTime(total);
        }

        if (step == _shownStep)
        {
            return;
        }

        _shownStep = step;
        _board?.Show(timeline, step);
        var score = timeline.Score(step);
        if (score != _shownScore && _score is not null)
        {
            _shownScore = score;
            _score.Text = score.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// The viewer's board: one tile per cube in play, placed at the cube's column and height (falling cubes
/// between rows), coloured and numbered like the game's cubes. The tiles are made once and reused.
/// </summary>
public sealed class ReplayBoardView : Component
{
    private RectTransform[] _tiles = [];
    private UIImage[] _images = [];
    private UIText[] _numbers = [];
    private int[] _types = [];
    private bool _highContrast;
    private float _cell;

    /// <summary>Scene wiring: the theme whose high-contrast colours the tiles take when it is on.</summary>
    public ContrastTheme? Contrast { get; set; }

    /// <summary>Scene setting: the tiles (one per board cell) and the cell size in reference units.</summary>
    public void Setup(RectTransform[] tiles, UIImage[] images, UIText[] numbers, float cell)
    {
        (_tiles, _images, _numbers, _cell) = (tiles, images, numbers, cell);
        _types = [.. Enumerable.Repeat(-1, tiles.Length)];
    }

    public void Show(ReplayTimeline timeline, int step)
    {
        var count = Math.Min(timeline.CubeCount(step), _tiles.Length);
        var highContrast = Contrast is { IsHighContrast: true };
        if (highContrast != _highContrast)
        {
            _highContrast = highContrast;
            Array.Fill(_types, -1);
        }

        var palette = CubePalette.For(highContrast);
        for (var i = 0; i < _tiles.Length; i++)
        {
            var tile = _tiles[i];
            if (i >= count)
            {
                if (tile.SceneObject.ActiveSelf)
                {
                    tile.SceneObject.SetActive(false);
                }

                continue;
            }

            var (column, y, type) = timeline.Cube(step, i);
            if (!tile.SceneObject.ActiveSelf)
            {
                tile.SceneObject.SetActive(true);
            }

            // Column 0 is on the right, as the game's camera shows the board.
            tile.AnchoredPosition = new System.Numerics.Vector2((ReplayBoard.COLUMNS - 1 - column) * _cell, y * _cell);
            if (_types[i] != type)
            {
                _types[i] = type;
                var material = CubePalette.Of(palette, type);
                _images[i].Color = material.Color;
                _numbers[i].Color = material.TextColor;
                _numbers[i].Text = CubeNumbers.Label(type);
            }
        }
    }
}
