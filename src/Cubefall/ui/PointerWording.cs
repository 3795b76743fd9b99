using Cubefall.Engine;

/// <summary>
/// Picks the wording of a text for the player's pointer: on a desktop, where the player clicks, the
/// desktop term; on a touch screen, where the player taps, the touch term.
/// </summary>
public sealed class PointerWording : Component
{
    private LocalizedText? _text;
    private string _touchTerm = "";
    private string _clickTerm = "";

    /// <summary>Scene setting: the text and its two terms.</summary>
    public void Setup(LocalizedText text, string touchTerm, string clickTerm)
    {
        _text = text;
        _touchTerm = touchTerm;
        _clickTerm = clickTerm;
    }

    protected override void OnEnable()
    {
        var term = Scene.Input.HasKeyboardAndMouse ? _clickTerm : _touchTerm;
        if (_text is not null && _text.Term != term)
        {
            _text.Term = term;
        }
    }
}
