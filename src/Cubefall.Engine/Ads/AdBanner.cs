using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// The simulated networks' banner: a labelled strip at the top or bottom of the screen. A network asks
/// for it from its own thread once the banner has loaded; it appears in the next frame and from then on
/// reserves its height on the screen, so the game's safe areas (and the board) leave room for it.
/// </summary>
public sealed class AdBanner : Component, IBannerPresenter
{
    private readonly object _gate = new();
    private (string Network, BannerAnchor Anchor)? _requested;
    private RectTransform? _strip;
    private UIText? _label;
    private UICanvas? _canvas;
    private LocalizationPackage? _package;
    private string _term = "";
    private float _height;
    private BannerAnchor _anchor;
    private bool _isShown;

    /// <summary>Whether the banner is on screen.</summary>
    public bool IsShown => _isShown;

    /// <summary>Where the banner is shown (meaningful while shown).</summary>
    public BannerAnchor Anchor => _anchor;

    /// <summary>The network whose banner shows, or null.</summary>
    public string? Network { get; private set; }

    /// <summary>Scene wiring: the strip (a child of the canvas), its label, its height in canvas units and the label's term (the network's name as {0}).</summary>
    public void Setup(RectTransform strip, UIText label, UICanvas canvas, float height, LocalizationPackage package, string term)
    {
        _strip = strip;
        _label = label;
        _canvas = canvas;
        _height = height;
        _package = package;
        _term = term;
        package.LanguageChangedEvent += RefreshLabel;
        strip.SceneObject.SetActive(false);
    }

    public void RequestShow(string network, BannerAnchor anchor)
    {
        lock (_gate)
        {
            _requested = (network, anchor);
        }
    }

    public void Hide()
    {
        lock (_gate)
        {
            _requested = null;
        }

        _isShown = false;
        Network = null;
        _strip?.SceneObject.SetActive(false);
        Scene.Input.Screen.SetReserved(0f, 0f);
    }

    protected override void Update()
    {
        (string Network, BannerAnchor Anchor)? requested;
        lock (_gate)
        {
            requested = _requested;
            _requested = null;
        }

        if (requested is { } r)
        {
            Show(r.Network, r.Anchor);
        }

        if (_isShown)
        {
            Reserve();
        }
    }

    protected override void OnDestroy()
    {
        if (_package is not null)
        {
            _package.LanguageChangedEvent -= RefreshLabel;
        }
    }

    private void Show(string network, BannerAnchor anchor)
    {
        if (_strip is null)
        {
            return;
        }

        _anchor = anchor;
        Network = network;
        _isShown = true;
        var y = IsTop(anchor) ? 1f : anchor == BannerAnchor.Center ? 0.5f : 0f;
        _strip.AnchorMin = new Vector2(0f, y);
        _strip.AnchorMax = new Vector2(1f, y);
        _strip.Pivot = new Vector2(0.5f, y);
        _strip.SizeDelta = new Vector2(0f, _height);
        _strip.AnchoredPosition = Vector2.Zero;
        RefreshLabel();
        _strip.SceneObject.SetActive(true);
    }

    // A centred banner covers the game instead of taking room from it.
    private void Reserve()
    {
        var screen = Scene.Input.Screen;
        var pixels = _height * (_canvas?.ScaleFactor ?? 1f);
        var top = IsTop(_anchor) ? pixels : 0f;
        var bottom = _anchor is BannerAnchor.Bottom or BannerAnchor.BottomLeft or BannerAnchor.BottomRight ? pixels : 0f;
        if (screen.ReservedTop != top || screen.ReservedBottom != bottom)
        {
            screen.SetReserved(top, bottom);
        }
    }

    private void RefreshLabel()
    {
        if (_label is not null && Network is not null && _package is not null)
        {
            _label.Text = _package.TryGetTranslation(_term, out var text) ? text.Replace("{0}", Network, StringComparison.Ordinal) : Network;
        }
    }

    private static bool IsTop(BannerAnchor anchor) => anchor is BannerAnchor.Top or BannerAnchor.TopLeft or BannerAnchor.TopRight;
}
