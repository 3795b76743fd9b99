using Cubefall.Engine;

/// <summary>
/// A short how-to-play in three steps: what merges, the controls of the input in use (a sentence for
/// touch and mouse, a list of keys or gamepad buttons), and the warning rows and the end of a match. It
/// opens before the first game (<see cref="FirstGameGuide"/>) and from the settings; every way of closing
/// it (skip, the last step's button, the back key, outside) marks it seen under its own preferences key.
/// </summary>
public class HowToPlayWindow : BaseWindow
{
    public const string SEEN_KEY = "how_to_play_seen";
    public const int STEPS = 3;

    private UIButton? _missClickBackground;
    private UIButton? _skipButton;
    private UIButton? _nextButton;
    private LocalizedText? _nextLabel;
    private SceneObject[] _pages = [];
    private UIImage[] _dots = [];
    private LocalizedText? _controlsText;
    private LocalizedText? _controlsHeading;
    private SceneObject[] _legendRows = [];
    private UIText[] _legendCaps = [];
    private LocalizedText[] _legendActions = [];
    private InputKind? _shownKind;
    private InputKindTracker? _inputKind;

    /// <summary>The step shown, from 0.</summary>
    public int Step { get; private set; }

    /// <summary>The input whose controls the second step shows.</summary>
    public InputKind ShownKind => _shownKind ?? InputKind.Touch;

    /// <summary>Scene setting, before the window wakes.</summary>
    public void Setup(UIButton missClickBackground, UIButton skipButton, UIButton nextButton, SceneObject[] pages, UIImage[] dots)
    {
        _missClickBackground = missClickBackground;
        _skipButton = skipButton;
        _nextButton = nextButton;
        _nextLabel = nextButton.SceneObject.GetComponentInChildren<LocalizedText>(includeInactive: true);
        _pages = pages;
        _dots = dots;
    }

    /// <summary>Scene wiring: what follows the input in use, whose controls the window shows.</summary>
    public void SetInputKindTracker(InputKindTracker inputKind) => _inputKind = inputKind;

    /// <summary>Scene setting: the second step's sentence, its heading over the list, and the list's rows (cap and action).</summary>
    public void SetupControls(LocalizedText controlsText, LocalizedText controlsHeading, SceneObject[] rows, UIText[] caps, LocalizedText[] actions)
    {
        _controlsText = controlsText;
        _controlsHeading = controlsHeading;
        _legendRows = rows;
        _legendCaps = caps;
        _legendActions = actions;
    }

    /// <summary>Whether the player has seen the how-to-play (closed it once, in any way).</summary>
    public static bool IsSeenIn(PreferencesStore store) => store.GetInt(SEEN_KEY) == 1;

    public override void Show()
    {
        base.Show();
        ShowStep(0);
    }

    public override void Close()
    {
        if (isShowing)
        {
            Scene.Host.Store.SetInt(SEEN_KEY, 1);
        }

        base.Close();
    }

    /// <summary>The next step, or on the last one the end of the how-to-play.</summary>
    public void Next()
    {
        if (Step + 1 >= STEPS)
        {
            Close();
            return;
        }

        ShowStep(Step + 1);
        Required.Of(GameAudioManager.Instance, nameof(HowToPlayWindow))?.PlayClickSound();
    }

    protected override void Awake()
    {
        _missClickBackground?.OnClick.AddListener(Close);
        _skipButton?.OnClick.AddListener(Close);
        _nextButton?.OnClick.AddListener(Next);
    }

    protected override void Update()
    {
        base.Update();
        ShowControls(Required.Of(_inputKind, nameof(HowToPlayWindow))?.Current ?? InputKind.Touch);
    }

    private void ShowStep(int step)
    {
        Step = step;
        for (var i = 0; i < _pages.Length; i++)
        {
            _pages[i].SetActive(i == step);
        }

        for (var i = 0; i < _dots.Length; i++)
        {
            _dots[i].Color = i == step ? UiTheme.Primary : UiTheme.Secondary;
        }

        var last = step == STEPS - 1;
        _skipButton?.SceneObject.SetActive(!last);
        if (_nextLabel is not null)
        {
            _nextLabel.Term = last ? TermKeys.HowTo.START : TermKeys.HowTo.NEXT;
        }

        _shownKind = null;
        ShowControls(Required.Of(_inputKind, nameof(HowToPlayWindow))?.Current ?? InputKind.Touch);
    }

    private void ShowControls(InputKind kind)
    {
        if (_shownKind == kind)
        {
            return;
        }

        _shownKind = kind;
        var entries = ControlsLegend.For(kind);
        var listed = entries.Count > 0;
        _controlsText?.SceneObject.SetActive(!listed);
        _controlsHeading?.SceneObject.SetActive(listed);
        if (_controlsText is not null && !listed)
        {
            _controlsText.Term = kind == InputKind.Mouse ? TermKeys.HowTo.CONTROLS_MOUSE : TermKeys.HowTo.CONTROLS_TOUCH;
        }

        if (_controlsHeading is not null && listed)
        {
            _controlsHeading.Term = kind == InputKind.Gamepad ? TermKeys.HowTo.CONTROLS_PAD : TermKeys.HowTo.CONTROLS_KEYS;
        }

        for (var i = 0; i < _legendRows.Length; i++)
        {
            var shown = i < entries.Count;
            _legendRows[i].SetActive(shown);
            if (shown)
            {
                _legendCaps[i].Text = entries[i].Cap;
                _legendActions[i].Term = entries[i].ActionTerm;
            }
        }
    }
}
