namespace Cubefall.Engine;

/// <summary>
/// A static label's text source: holds a term key and exposes the term's text in the package's current
/// language. While enabled in an active object it follows every language change; a component that was
/// inactive during a change catches up when it is enabled again. The text widget on the same object
/// reads <see cref="Text"/> (and listens to <see cref="TextChangedEvent"/> to lay itself out again).
/// Texts are in logical order; see <see cref="LocalizationPackage"/> for how they are shaped.
/// </summary>
public sealed class LocalizedText : Component
{
    /// <summary>Shown for a term that has no text (or an empty one) in the current language.</summary>
    public const string MISSING_TEXT = "???";

    private readonly Action _onLanguageChanged;
    private LocalizationPackage? _package;
    private LocalizationPackage? _subscribedTo;
    private string _term = "";

    public LocalizedText()
    {
        _onLanguageChanged = Refresh;
    }

    /// <summary>Raised with this component whenever <see cref="Text"/> takes a different value.</summary>
    public event Action<LocalizedText>? TextChangedEvent;

    public LocalizationPackage? Package => _package;

    /// <summary>The term key; setting it refreshes the text at once.</summary>
    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            Refresh();
        }
    }

    /// <summary>The current text: empty without a package or a term, <see cref="MISSING_TEXT"/> for an untranslated term.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The text is in a right-to-left language.</summary>
    public bool IsRightToLeft => _package?.IsRightToLeft ?? false;

    /// <summary>Wires the component to its package and term (a scene setting) and shows the term's text.</summary>
    public void Init(LocalizationPackage package, string term)
    {
        ArgumentNullException.ThrowIfNull(package);
        _package = package;
        _term = term ?? "";
        if (IsActiveAndEnabled)
        {
            Subscribe();
        }

        Refresh();
    }

    /// <summary>Reads the term's text in the current language again.</summary>
    public void Refresh()
    {
        string text;
        if (_package is null || _term.Length == 0)
        {
            text = "";
        }
        else if (_package.TryGetTranslation(_term, out var translation) && translation.Length > 0)
        {
            text = translation;
        }
        else
        {
            text = MISSING_TEXT;
        }

        if (string.Equals(text, Text, StringComparison.Ordinal))
        {
            return;
        }

        Text = text;
        TextChangedEvent?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Subscribe();
        Refresh();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (ReferenceEquals(_subscribedTo, _package))
        {
            return;
        }

        Unsubscribe();
        if (_package is not null)
        {
            _package.LanguageChangedEvent += _onLanguageChanged;
            _subscribedTo = _package;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribedTo is not null)
        {
            _subscribedTo.LanguageChangedEvent -= _onLanguageChanged;
            _subscribedTo = null;
        }
    }
}
