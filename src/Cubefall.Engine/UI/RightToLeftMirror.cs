using System.Numerics;

namespace Cubefall.Engine;

/// <summary>
/// Mirrors a widget's place left to right while the localisation package's language is written right to
/// left, so that a row reads from the right (a label on the right, its control on the left). The place
/// set in the scene is the left-to-right one; it comes back when the language changes again.
/// </summary>
public sealed class RightToLeftMirror : Component
{
    private readonly Action _onLanguageChanged;
    private LocalizationPackage? _package;
    private RectTransform? _rect;
    private bool _mirrored;

    public RightToLeftMirror()
    {
        _onLanguageChanged = Apply;
    }

    /// <summary>Wires the mirror to the package whose language decides the direction, and applies it.</summary>
    public void Init(LocalizationPackage package)
    {
        if (_package is not null)
        {
            _package.LanguageChangedEvent -= _onLanguageChanged;
        }

        _package = package;
        _package.LanguageChangedEvent += _onLanguageChanged;
        Apply();
    }

    /// <summary>
    /// The widget was given a new left-to-right place (a layout moved it): it counts as unmirrored, and is
    /// mirrored again when the language reads right to left.
    /// </summary>
    public void PlaceChanged()
    {
        _mirrored = false;
        Apply();
    }

    /// <summary>Whether the widget follows the reading direction; a layout that places it for both directions switches this off.</summary>
    public bool FollowsDirection { get; set; } = true;

    /// <summary>Whether the widget is shown mirrored now.</summary>
    public bool IsMirrored => _mirrored;

    protected override void OnDestroy()
    {
        if (_package is not null)
        {
            _package.LanguageChangedEvent -= _onLanguageChanged;
        }
    }

    private void Apply()
    {
        _rect ??= SceneObject.GetComponent<RectTransform>();
        var want = FollowsDirection && (_package?.IsRightToLeft ?? false);
        if (_rect is null || want == _mirrored)
        {
            return;
        }

        _mirrored = want;
        var anchorMin = _rect.AnchorMin;
        var anchorMax = _rect.AnchorMax;
        _rect.AnchorMin = new Vector2(1f - anchorMax.X, anchorMin.Y);
        _rect.AnchorMax = new Vector2(1f - anchorMin.X, anchorMax.Y);
        _rect.Pivot = new Vector2(1f - _rect.Pivot.X, _rect.Pivot.Y);
        _rect.AnchoredPosition = new Vector2(-_rect.AnchoredPosition.X, _rect.AnchoredPosition.Y);
    }
}
