using Cubefall.Engine;
using Nox.Game.Core;
using Nox.Game.Gdpr;
using Nox.Game.Localizing;

/// <summary>
/// Settings: the language list (each language under its own name), music and sound toggles, the privacy
/// policy and terms of use. In consent mode it can be left only through its apply button, which accepts
/// the policy and terms; every close leaves consent mode.
/// </summary>
public class SettingsWindow : BaseWindow
{
    /// <summary>The languages of the list, in the order of its entries.</summary>
    public static readonly IReadOnlyList<string> LANGUAGE_CODES = ["en", "ru", "de", "es", "it", "fr", "hi", "ko", "ar", "zh", "ja", "tr"];

    private UIButton? _missClickBackground;
    private UIButton? _closeButton;
    private UIButton? _ppButton;
    private UIButton? _touButton;
    private UIButton? _applyButton;
    private UIDropdown? _languageDropdown;
    private GameCheckbox? _musicCheckbox;
    private GameCheckbox? _soundCheckbox;
    private SceneObject? _consentPanel;
    private UIImage? _shade;
    private ColorRgba _shadeDimmed;
    private ColorRgba _shadeCovering;
    private GameCheckbox? _contrastCheckbox;
    private GameCheckbox? _nextGroupCheckbox;
    private UIButton? _howToPlayButton;
    private UISlider? _musicSlider;
    private UISlider? _soundSlider;
    private float _lastPreviewTime = float.NegativeInfinity;
    private LocalizationPackage? _package;
    private GdprManager? _gdpr;
    private ContrastTheme? _contrast;
    private bool _isInitialized;

    /// <summary>Whether the window is in consent mode.</summary>
    public bool IsConsentMode { get; private set; }

    /// <summary>Scene setting, before the window wakes.</summary>
    public void Setup(
        UIButton missClickBackground,
        UIButton closeButton,
        UIButton ppButton,
        UIButton touButton,
        UIButton applyButton,
        UIDropdown languageDropdown,
        GameCheckbox musicCheckbox,
        GameCheckbox soundCheckbox,
        SceneObject? consentPanel = null)
    {
        _missClickBackground = missClickBackground;
        _closeButton = closeButton;
        _ppButton = ppButton;
        _touButton = touButton;
        _applyButton = applyButton;
        _languageDropdown = languageDropdown;
        _musicCheckbox = musicCheckbox;
        _soundCheckbox = soundCheckbox;
        _consentPanel = consentPanel;
    }

    /// <summary>
    /// Scene setting: the shade behind the panel and its two looks. In consent mode it hides what lies
    /// behind (the menu's title would show half covered between the consent card and the panel); else it
    /// only dims it.
    /// </summary>
    public void SetShade(UIImage shade, ColorRgba dimmed, ColorRgba covering)
    {
        _shade = shade;
        _shadeDimmed = dimmed;
        _shadeCovering = covering;
    }

    /// <summary>Scene setting: the package whose current language the list shows (the localisation service's when unset).</summary>
    public void SetLanguagePackage(LocalizationPackage package) => _package = package;

    /// <summary>Wiring of the consent manager that opens the documents and records the acceptance (its instance when unset).</summary>
    public void SetGdprManager(GdprManager? gdpr) => _gdpr = gdpr;

    /// <summary>Scene wiring: the high-contrast theme its checkbox switches.</summary>
    public void SetContrastTheme(ContrastTheme contrast) => _contrast = contrast;

    /// <summary>Scene setting: the toggles of the display options.</summary>
    public void SetDisplayToggles(GameCheckbox contrastCheckbox, GameCheckbox nextGroupCheckbox)
    {
        _contrastCheckbox = contrastCheckbox;
        _nextGroupCheckbox = nextGroupCheckbox;
    }

    /// <summary>Seconds between two clicks that let the player hear the effects volume while its slider moves.</summary>
    public const float PREVIEW_INTERVAL = 0.15f;

    /// <summary>Scene setting: the volume sliders of music and effects (the toggles beside them mute).</summary>
    public void SetVolumeSliders(UISlider musicSlider, UISlider soundSlider)
    {
        _musicSlider = musicSlider;
        _soundSlider = soundSlider;
    }

    /// <summary>Scene setting: the button that opens the how-to-play again.</summary>
    public void SetHowToPlayButton(UIButton howToPlayButton) => _howToPlayButton = howToPlayButton;

    /// <summary>Consent mode: no back key, no outside tap, no close button; the apply button shows.</summary>
    public void SetAsGdpr() => SetConsentMode(true);

    /// <summary>Leaves consent mode, then closes as every window does.</summary>
    public override void Close()
    {
        SetConsentMode(false);
        base.Close();
    }

    /// <summary>The dropdown's change: switches to and stores the language of entry <paramref name="index"/>.</summary>
    public void OnLanguageSelected(int index)
    {
        if (index < 0 || index >= LANGUAGE_CODES.Count)
        {
            ConsoleLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Wrong language index '{0}'", index));
            return;
        }

        var code = LANGUAGE_CODES[index];
        if (string.IsNullOrEmpty(code))
        {
            ConsoleLog.LogError("languageCode is empty");
            return;
        }

        Required.Of(Localization.Instance, nameof(SettingsWindow))?.SetLanguageCode(code);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshLanguageSelection();
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        _applyButton?.SceneObject.SetActive(false);
        _consentPanel?.SetActive(false);
        _missClickBackground?.OnClick.AddListener(Close);
        _closeButton?.OnClick.AddListener(Close);
        _ppButton?.OnClick.AddListener(OpenPrivacyPolicy);
        _touButton?.OnClick.AddListener(OpenTermsOfUse);
        _applyButton?.OnClick.AddListener(Apply);
        _howToPlayButton?.OnClick.AddListener(OpenHowToPlay);
        _musicSlider?.OnValueChanged.AddListener(SetMusicVolume);
        _soundSlider?.OnValueChanged.AddListener(SetSoundVolume);
        _languageDropdown?.OnValueChanged.AddListener(OnLanguageSelected);
    }

    protected override void Start()
    {
        _musicCheckbox?.Init(IsMusicOn, SetMusic);
        _soundCheckbox?.Init(IsSoundOn, SetSound);
        _contrastCheckbox?.Init(IsHighContrast, SetHighContrast);
        _nextGroupCheckbox?.Init(IsNextGroupShown, SetNextGroupShown);
        RefreshLanguageSelection();
        RefreshVolumes();
    }

    protected override void Update()
    {
        base.Update();
        RefreshVolumes();
    }

    private bool IsHighContrast() => _contrast is { IsHighContrast: true };

    private void SetHighContrast(bool on)
    {
        Required.Of(_contrast, nameof(SettingsWindow))?.SetHighContrast(on);
        Required.Of(GameAudioManager.Instance, nameof(SettingsWindow))?.PlayClickSound();
    }

    private bool IsNextGroupShown() => NextGroupPreview.IsOnIn(Scene.Host.Store);

    private void SetNextGroupShown(bool on)
    {
        NextGroupPreview.SetOnIn(Scene.Host.Store, on);
        Required.Of(GameAudioManager.Instance, nameof(SettingsWindow))?.PlayClickSound();
    }

    // The sliders follow the volumes (a toggle sets 0 or 1) unless the player holds them; the toggles follow the sliders.
    private void RefreshVolumes()
    {
        if (Required.Of(GameAudioManager.Instance, nameof(SettingsWindow)) is not { } audio)
        {
            return;
        }

        if (_musicSlider is { IsDragging: false })
        {
            _musicSlider.Value = audio.GetMusicVolume();
        }

        if (_soundSlider is { IsDragging: false })
        {
            _soundSlider.Value = audio.GetAudioVolume();
        }
    }

    private void SetMusicVolume(float volume)
    {
        Required.Of(GameAudioManager.Instance, nameof(SettingsWindow))?.SetMusicVolume(volume);
        _musicCheckbox?.Refresh();
    }

    // The click lets the player hear the new effects volume, at most every PREVIEW_INTERVAL seconds.
    private void SetSoundVolume(float volume)
    {
        var audio = Required.Of(GameAudioManager.Instance, nameof(SettingsWindow));
        audio?.SetAudioVolume(volume);
        _soundCheckbox?.Refresh();
        if (Clock.Time - _lastPreviewTime >= PREVIEW_INTERVAL)
        {
            _lastPreviewTime = Clock.Time;
            audio?.PlayClickSound();
        }
    }

    private static bool IsMusicOn() => Required.Of(GameAudioManager.Instance, nameof(SettingsWindow))?.IsMusicOn() ?? false;

    private static bool IsSoundOn() => Required.Of(GameAudioManager.Instance, nameof(SettingsWindow))?.IsSoundOn() ?? false;

    private static void SetMusic(bool on)
    {
        var audio = Required.Of(GameAudioManager.Instance, nameof(SettingsWindow));
        audio?.SetMusicVolume(on ? 1f : 0f);
        audio?.PlayClickSound();
    }

    // Switching sound off makes no click: the click plays only while the sound is on.
    private static void SetSound(bool on)
    {
        var audio = Required.Of(GameAudioManager.Instance, nameof(SettingsWindow));
        audio?.SetAudioVolume(on ? 1f : 0f);
        audio?.PlayClickSound();
    }

    private LocalizationPackage? Package => _package ?? Required.Of(Localization.Instance as TermTableLocalization, nameof(SettingsWindow))?.Package;

    private void RefreshLanguageSelection()
    {
        if (Package is not { } package || _languageDropdown is null)
        {
            return;
        }

        for (var i = 0; i < LANGUAGE_CODES.Count; i++)
        {
            if (LANGUAGE_CODES[i] == package.CurrentLanguageCode)
            {
                _languageDropdown.Value = i;
                return;
            }
        }
    }

    private void SetConsentMode(bool on)
    {
        IsConsentMode = on;
        CanCloseByEscape = !on;
        if (_missClickBackground is not null)
        {
            _missClickBackground.Interactable = !on;
        }

        _closeButton?.SceneObject.SetActive(!on);
        _howToPlayButton?.SceneObject.SetActive(!on);
        _applyButton?.SceneObject.SetActive(on);
        _consentPanel?.SetActive(on);
        if (_shade is not null)
        {
            _shade.Color = on ? _shadeCovering : _shadeDimmed;
        }
    }

    private void OpenHowToPlay()
    {
        Close();
        Required.Of(MainMenu.Instance, nameof(SettingsWindow))?.ShowHowToPlayWindow();
    }

    private void OpenPrivacyPolicy() => Consent()?.OpenPrivacyPolicyUrl();

    private void OpenTermsOfUse() => Consent()?.OpenTermsOfUseUrl();

    private void Apply()
    {
        Consent()?.Accept();
        Close();
    }

    private GdprManager? Consent()
    {
        var gdpr = _gdpr ?? Required.Of(GdprManager.Instance, nameof(SettingsWindow));
        if (gdpr is null)
        {
            ConsoleLog.LogError(TaggedLogger.PrefixOf(this) + "No consent manager is wired in the scene.", this);
        }

        return gdpr;
    }
}
