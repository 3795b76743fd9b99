/*
 * Builds the settings window's controls in code and returns its SettingsWindow. Build lays out the
 * rows with three helpers: RowLabel for the wording, LanguageDropdown for the language list and
 * Checkbox for the on/off boxes. Buttons, sliders and check marks are stored in UiControls for
 * other code, while the window itself is given the GameCheckbox components. The consent card and
 * both the close and apply buttons are always built, and the window receives them all to choose
 * what to show. The calls on the window come last because they hand over finished controls.
 */
using System.Numerics;
using Cubefall.Engine;

public sealed partial class UiControls
{
    public UIButton SettingsOutside { get; internal set; } = null!;
    public UIButton SettingsClose { get; internal set; } = null!;
    public UIButton SettingsPrivacyPolicy { get; internal set; } = null!;
    public UIButton SettingsTermsOfUse { get; internal set; } = null!;
    public UIButton SettingsApply { get; internal set; } = null!;
    public UIDropdown SettingsLanguage { get; internal set; } = null!;
    public UIButton SettingsMusic { get; internal set; } = null!;
    public UIButton SettingsSound { get; internal set; } = null!;
    /// <summary>
    /// The mark properties hold the tick's own scene object, a child of the box, and not the
    /// GameCheckbox that works it.
    /// </summary>
    public SceneObject SettingsMusicMark { get; internal set; } = null!;
    public SceneObject SettingsSoundMark { get; internal set; } = null!;
    public SceneObject SettingsConsentCard { get; internal set; } = null!;
    public UIButton SettingsContrast { get; internal set; } = null!;
    public SceneObject SettingsContrastMark { get; internal set; } = null!;
    public UIButton SettingsNextGroup { get; internal set; } = null!;
    public UIButton SettingsHowToPlay { get; internal set; } = null!;
    public UISlider SettingsMusicVolume { get; internal set; } = null!;
    public UISlider SettingsSoundVolume { get; internal set; } = null!;
    public SceneObject SettingsNextGroupMark { get; internal set; } = null!;
}

/// <summary>The settings window: language, music and sound rows, the two policy links, close or apply, and the consent card.</summary>
public static class SettingsWindowSceneContent
{
    public static SettingsWindow Build(UiBuilder ui, Transform canvas, UiControls c)
    {
        var (root, content, outside) = UiFrames.Window<SettingsWindow>(ui, canvas, "SettingsWindow", outsideCloses: true);
        var t = content.Transform;
        var at = UiLayout.SettingsPanel;
        var panel = ui.Panel("Panel", t, at, new Vector2(UiTheme.PANEL_WIDTH, UiLayout.SETTINGS_PANEL_HEIGHT));
        UiFrames.Title(ui, panel, TermKeys.Settings.TITLE);

        // Rows: a label on the reading side, the control on the other.
        RowLabel(ui, t, "LanguageLabel", UiLayout.SettingsLanguage.Y, TermKeys.Settings.LANGUAGE, wide: false);
        c.SettingsLanguage = LanguageDropdown(ui, t, UiLayout.SettingsLanguage);
        RowLabel(ui, t, "MusicLabel", UiLayout.SettingsMusic.Y, TermKeys.Settings.MUSIC, wide: false);
        var (music, musicMark, musicButton) = Checkbox(ui, t, "Music", UiLayout.SettingsMusic);
        RowLabel(ui, t, "SoundLabel", UiLayout.SettingsSound.Y, TermKeys.Settings.SOUND, wide: false);
        var (sound, soundMark, soundButton) = Checkbox(ui, t, "Sound", UiLayout.SettingsSound);
        // Both sliders take their height from the row of their checkbox, so label, slider and box
        // stay on one line when a row is moved in UiLayout. They start at 1 until a value is set.
        c.SettingsMusicVolume = UiFrames.Slider(ui, t, "MusicVolume", new Vector2(UiLayout.SETTINGS_SLIDER_X, UiLayout.SettingsMusic.Y), new Vector2(UiLayout.SETTINGS_SLIDER_WIDTH, 44f), knob: 26f, value: 1f);
        c.SettingsSoundVolume = UiFrames.Slider(ui, t, "SoundVolume", new Vector2(UiLayout.SETTINGS_SLIDER_X, UiLayout.SettingsSound.Y), new Vector2(UiLayout.SETTINGS_SLIDER_WIDTH, 44f), knob: 26f, value: 1f);
        c.SettingsMusic = musicButton;
        c.SettingsMusicMark = musicMark;
        c.SettingsSound = soundButton;
        c.SettingsSoundMark = soundMark;
        // The rows from here on have only a checkbox, so their labels use the wide layout; the
        // rows above share their width with a dropdown or a slider.
        RowLabel(ui, t, "ContrastLabel", UiLayout.SettingsContrast.Y, TermKeys.Settings.HIGH_CONTRAST, wide: true);
        var (contrast, contrastMark, contrastButton) = Checkbox(ui, t, "Contrast", UiLayout.SettingsContrast);
        c.SettingsContrast = contrastButton;
        c.SettingsContrastMark = contrastMark;
        RowLabel(ui, t, "NextGroupLabel", UiLayout.SettingsNextGroup.Y, TermKeys.Settings.NEXT_GROUP, wide: true);
        var (nextGroup, nextGroupMark, nextGroupButton) = Checkbox(ui, t, "NextGroup", UiLayout.SettingsNextGroup);
        c.SettingsNextGroup = nextGroupButton;
        c.SettingsNextGroupMark = nextGroupMark;

        c.SettingsHowToPlay = ui.Button("HowToPlay", t, UiBuilder.Center, UiLayout.SettingsHowToPlay, new Vector2(360f, 46f), ButtonStyle.Link, TermKeys.HowTo.TITLE, textSize: 22f);
        c.SettingsPrivacyPolicy = ui.Button("PrivacyPolicy", t, UiBuilder.Center, UiLayout.SettingsPrivacyPolicy, new Vector2(360f, 46f), ButtonStyle.Link, TermKeys.Settings.PRIVACY_POLICY, textSize: 22f);
        c.SettingsTermsOfUse = ui.Button("TermsOfUse", t, UiBuilder.Center, UiLayout.SettingsTermsOfUse, new Vector2(360f, 46f), ButtonStyle.Link, TermKeys.Settings.TERMS_OF_USE, textSize: 22f);
        // Close and Apply have the same place and size on purpose: one stands in for the other.
        // Only one of them may be visible at a time, or they cover each other.
        c.SettingsClose = ui.Button("Close", t, UiBuilder.Center, UiLayout.SettingsClose, new Vector2(360f, 72f), ButtonStyle.Secondary, TermKeys.Settings.CLOSE);
        c.SettingsApply = ui.Button("Apply", t, UiBuilder.Center, UiLayout.SettingsClose, new Vector2(360f, 72f), ButtonStyle.Primary, TermKeys.Settings.APPLY);

        // The version is a number, the same in every language; right-to-left it takes the other corner.
        var version = ui.Node("Version", t, UiBuilder.Center, UiLayout.SettingsVersion, new Vector2(80f, 22f));
        ui.Text(version, GameVersion.Text, 17f, UiTheme.DimText);
        ui.Mirror(version);

        // Consent mode adds a card above the panel that says what the apply button accepts.
        var card = ui.Panel("ConsentCard", t, UiLayout.SettingsConsentCard, new Vector2(UiTheme.PANEL_WIDTH, UiLayout.SETTINGS_CONSENT_CARD_HEIGHT), UiTheme.Card);
        ui.Label(ui.Node("Title", card.Transform, UiBuilder.Top, new Vector2(0f, -12f), new Vector2(400f, 38f)), TermKeys.Consent.TITLE, 28f, UiTheme.Text, bold: true);
        var message = ui.Label(ui.Node("Message", card.Transform, UiBuilder.Center, new Vector2(0f, -20f), new Vector2(404f, 108f)), TermKeys.Consent.MESSAGE, 21f, UiTheme.DimText, overflow: TextOverflow.Wrap);
        // The message has two wordings, and PointerWording is given both along with the text to
        // change. It needs the LocalizedText that ui.Label made, so it is added after the label,
        // whose starting term is the first of the two.
        message.SceneObject.AddComponent<PointerWording>().Setup(message.SceneObject.GetComponent<LocalizedText>()!, TermKeys.Consent.MESSAGE, TermKeys.Consent.MESSAGE_DESKTOP);
        c.SettingsConsentCard = card.SceneObject;

        var window = root.SceneObject.GetComponent<SettingsWindow>()!;
        // The window takes the music and sound boxes as GameCheckbox components; their buttons and
        // marks went to UiControls above. The outside button is there because the frame was asked
        // for outsideCloses.
        window.Setup(outside!, c.SettingsClose, c.SettingsPrivacyPolicy, c.SettingsTermsOfUse, c.SettingsApply, c.SettingsLanguage, music, sound, card.SceneObject);
        // The same package that supplied the names in the language list.
        window.SetLanguagePackage(ui.Package);
        // The shade is the outside button's own image. Two colours go along so that the window can
        // change how strongly it covers what lies behind.
        window.SetShade(outside!.SceneObject.GetComponent<UIImage>()!, UiTheme.Shade, UiTheme.Backdrop);
        window.SetDisplayToggles(contrast, nextGroup);
        window.SetHowToPlayButton(c.SettingsHowToPlay);
        window.SetVolumeSliders(c.SettingsMusicVolume, c.SettingsSoundVolume);
        c.SettingsOutside = outside!;
        return window;
    }

    /// <summary>
    /// Makes the wording of one row. The caller passes the y of the row's control, so the two line
    /// up; wide picks both the position and the width, which belong together. The text is aligned
    /// to the start of the reading direction and its box is mirrored, so in right-to-left languages
    /// the label moves to the right side and reads from there.
    /// </summary>
    private static void RowLabel(UiBuilder ui, Transform parent, string name, float y, string term, bool wide)
    {
        // Only x is relative to the panel's centre; y is used as given, in the same space as the
        // controls. Moving the panel sideways in UiLayout therefore moves the labels by this sum.
        var at = new Vector2(UiLayout.SettingsPanel.X + (wide ? UiLayout.SETTINGS_WIDE_LABEL_X : UiLayout.SETTINGS_LABEL_X), y);
        var rect = ui.Node(name, parent, UiBuilder.Center, at, new Vector2(wide ? UiLayout.SETTINGS_WIDE_LABEL_WIDTH : UiLayout.SETTINGS_LABEL_WIDTH, 44f));
        ui.Label(rect, term, 26f, UiTheme.Text, alignment: TextAlignment.Start);
        ui.Mirror(rect);
    }

    /// <summary>Rows read from the right in right-to-left languages: their parts swap sides.</summary>
    /// <summary>The language list: its twelve entries each show the language's name in that language.</summary>
    private static UIDropdown LanguageDropdown(UiBuilder ui, Transform parent, Vector2 at)
    {
        var rect = ui.Node("Language", parent, UiBuilder.Center, at, new Vector2(210f, 54f));
        ui.Image(rect, UiTheme.Secondary, ImageShape.RoundedRectangle, 16f);
        // The uneven insets, 14 on the text's side and 44 on the arrow's, keep a long language
        // name from running under the arrow. In a box 210 wide they leave 152 for the name.
        var caption = ui.Text(ui.Node("Caption", rect.Transform).Stretch(14f, 0f, 44f, 0f), "", 24f, UiTheme.Text);
        var arrow = ui.Node("Arrow", rect.Transform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(26f, 26f));
        ui.Icon(arrow, UiIcons.ChevronDownIcon, UiTheme.DimText);

        // Right to left, the arrow sits at the start of the box and the caption after it.
        ui.Mirror(arrow);
        ui.Mirror(caption.RectTransform);
        var dropdown = rect.SceneObject.AddComponent<UIDropdown>();
        ui.Mirror(rect);
        dropdown.CaptionText = caption;
        dropdown.Style = UiTheme.LanguageList;
        // Entry i of the list is entry i of LANGUAGE_CODES, so a chosen index can be turned back
        // into a code. Keep the order, and don't skip or sort entries here.
        var names = new List<string>();
        foreach (var code in SettingsWindow.LANGUAGE_CODES)
        {
            // The code is used twice: to find the key of the language's name, and as the language
            // to read it in, so the name doesn't depend on the language now in use. Without a
            // translation the bare code is shown, which keeps the entry and so the indexes after
            // it. NameKey must know every code in the list.
            names.Add(ui.Package.TryGetTranslation(TermKeys.Language.NameKey(code)!, code, out var name) ? name : code);
        }

        dropdown.SetOptions(names);
        return dropdown;
    }

    /// <summary>
    /// Makes one box with its tick and returns three handles to it: the GameCheckbox for the
    /// window, and the mark and button for UiControls. All belong to the same node, the mark as its
    /// child.
    /// </summary>
    private static (GameCheckbox Checkbox, SceneObject Mark, UIButton Button) Checkbox(UiBuilder ui, Transform parent, string name, Vector2 at)
    {
        var rect = ui.Node(name, parent, UiBuilder.Center, at, new Vector2(56f, 56f));
        var box = ui.Image(rect, UiTheme.Card, ImageShape.RoundedRectangle, 14f);
        box.OutlineWidth = 3f;
        box.OutlineColor = UiTheme.PanelOutline;
        var button = rect.SceneObject.AddComponent<UIButton>();
        button.Colors = UiTheme.ButtonTints;
        // At 44 in a box of 56 the tick keeps 6 units free on each side, which leaves the outline
        // of 3 uncovered.
        var mark = ui.Node("Mark", rect.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(44f, 44f));
        ui.Icon(mark, UiIcons.CheckIcon, UiTheme.Primary);
        var checkbox = rect.SceneObject.AddComponent<GameCheckbox>();
        // Ties the press to the tick, so the button and the mark have to exist before this call.
        checkbox.Setup(button, mark.SceneObject);
        // The tick is centred in the box and moves with it, so mirroring the box alone is enough.
        ui.Mirror(rect);
        return (checkbox, mark.SceneObject, button);
    }
}
