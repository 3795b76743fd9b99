using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// Arranges the game screen for the window's shape. In a tall window the score sits in a strip above the
/// board and the turn and drop buttons in a strip below it; in a wide one the board takes the whole height
/// and the score and the buttons move into cards beside it (score on the left, buttons stacked on the
/// right). The arrangement follows the window as it is resized.
/// </summary>
public sealed class GameScreenLayout : Component
{
    private const float CARD_RADIUS = 20f;

    private RectTransform? _scoreStrip;
    private RectTransform? _controlsStrip;
    private RectTransform[] _controls = [];
    private Placement[] _tall = [];
    private bool? _isWide;
    private RectTransform? _nextGroupCard;
    private RectTransform? _moveHint;
    private Placement _nextGroupTall;
    private Placement _moveHintTall;

    /// <summary>The arrangement shown now (true: wide).</summary>
    public bool IsWide => _isWide == true;

    /// <summary>Scene setting: the score strip, the controls strip and its buttons, as built for a tall window.</summary>
    public void Setup(RectTransform scoreStrip, RectTransform controlsStrip, params RectTransform[] controls)
    {
        _scoreStrip = scoreStrip;
        _controlsStrip = controlsStrip;
        _controls = controls;
        _tall = [Placement.Of(scoreStrip), Placement.Of(controlsStrip), .. controls.Select(Placement.Of)];
    }

    /// <summary>
    /// Scene setting: the next group's card (in the top corner of a tall window, under the score card in a
    /// wide one) and the move hint (over the controls strip, or under the controls card).
    /// </summary>
    public void SetSideCards(RectTransform nextGroupCard, RectTransform moveHint)
    {
        _nextGroupCard = nextGroupCard;
        _moveHint = moveHint;
        _nextGroupTall = Placement.Of(nextGroupCard);
        _moveHintTall = Placement.Of(moveHint);
    }

    protected override void OnEnable() => Arrange();

    protected override void Update() => Arrange();

    private void Arrange()
    {
        var screen = Scene.Input.Screen;
        var wide = UiLayout.IsWide(screen.Width, screen.Height);
        if (wide == _isWide || _scoreStrip is null || _controlsStrip is null)
        {
            return;
        }

        _isWide = wide;
        Card(_scoreStrip, wide);
        Card(_controlsStrip, wide);
        ArrangeSideCards(wide);
        if (!wide)
        {
            _tall[0].Apply(_scoreStrip);
            _tall[1].Apply(_controlsStrip);
            for (var i = 0; i < _controls.Length; i++)
            {
                _tall[i + 2].Apply(_controls[i]);
            }

            return;
        }

        var centre = new Vector2(0.5f, 0.5f);
        new Placement(centre, centre, new Vector2(1f, 0.5f), UiLayout.WideScoreCard, new Vector2(-UiLayout.WIDE_SIDE_GAP, 180f)).Apply(_scoreStrip);
        new Placement(centre, centre, new Vector2(0f, 0.5f), UiLayout.WideControlsCard, new Vector2(UiLayout.WIDE_SIDE_GAP, -60f)).Apply(_controlsStrip);
        for (var i = 0; i < _controls.Length; i++)
        {
            var y = ((_controls.Length - 1) / 2f - i) * UiLayout.WIDE_CONTROL_STEP;
            new Placement(centre, centre, centre, UiLayout.WideControlButton, new Vector2(0f, y)).Apply(_controls[i]);
        }
    }

    private void ArrangeSideCards(bool wide)
    {
        if (_nextGroupCard is null || _moveHint is null)
        {
            return;
        }

        var centre = new Vector2(0.5f, 0.5f);
        var underScore = 180f - (UiLayout.WideScoreCard.Y / 2f) - UiLayout.WIDE_CARD_GAP;
        (wide ? new Placement(centre, centre, new Vector2(1f, 1f), UiLayout.NextGroupSize, new Vector2(-UiLayout.WIDE_SIDE_GAP, underScore)) : _nextGroupTall).Apply(_nextGroupCard);
        (wide ? new Placement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), _moveHintTall.SizeDelta, new Vector2(0f, -UiLayout.WIDE_CARD_GAP)) : _moveHintTall).Apply(_moveHint);
        // Beside the board the card stays under the score in either reading direction; in the corner it swaps sides.
        if (_nextGroupCard.SceneObject.GetComponent<RightToLeftMirror>() is { } mirror)
        {
            mirror.FollowsDirection = !wide;
            mirror.PlaceChanged();
        }
    }

    // A strip across the screen has square ends; a card beside the board has round corners.
    private static void Card(RectTransform strip, bool wide)
    {
        if (strip.SceneObject.GetComponent<UIImage>() is { } image)
        {
            image.Shape = wide ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
            image.CornerRadius = CARD_RADIUS;
        }
    }

    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 Position)
    {
        public static Placement Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta, r.AnchoredPosition);

        public void Apply(RectTransform r)
        {
            r.AnchorMin = AnchorMin;
            r.AnchorMax = AnchorMax;
            r.Pivot = Pivot;
            r.SizeDelta = SizeDelta;
            r.AnchoredPosition = Position;
        }
    }
}
