/*
 * Tests dropdowns, toggles, text layout, localized labels and mirroring on a small UI scene. Each
 * test builds its widgets through UITestScene, acts by clicking at canvas coordinates or setting
 * properties, and reads the state back directly. Listeners append to lists, so both the values and
 * the number of notifications are checked. The text tests rely on a fixed character width of 0.55
 * times the font size, which makes every line length predictable.
 */
using System.Numerics;

namespace Cubefall.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The dropdown lies around (270, 700), which is where the tests click to open it. The listener
    /// is added after the options are set, so the list of changes starts empty.
    /// </summary>
    private static (UITestScene Ui, UIDropdown Dropdown, List<int> Changes) NewDropdown(params string[] options)
    {
        var ui = new UITestScene();
        var rect = ui.Add("Language", null, Vector2.Zero, new Vector2(270, 700), new Vector2(300, 50));
        rect.SceneObject.AddComponent<UIImage>();
        var caption = ui.Scene.CreateObject("Caption", rect.Transform);
        caption.AddComponent<RectTransform>().Stretch();
        var dropdown = rect.SceneObject.AddComponent<UIDropdown>();
        dropdown.CaptionText = caption.AddComponent<UIText>();
        dropdown.SetOptions(options);
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        return (ui, dropdown, changes);
    }

    [Fact]
    public void A_dropdown_tells_its_listeners_only_of_changes_made_with_notification()
    {
        var (_, dropdown, changes) = NewDropdown("English", "Русский", "Deutsch");

        dropdown.SetValueWithoutNotify(2);
        dropdown.Value = 2;
        dropdown.Value = 1;
        dropdown.Value = 99;

        // Setting 2 silently and then setting 2 again tell nobody, as the value does not change. 1
        // is reported, and 99 is limited to the last index and reported as 2.
        Assert.Equal([1, 2], changes);
        Assert.Equal("Deutsch", dropdown.CaptionText!.Text);
    }

    [Fact]
    public void Clicking_a_dropdown_opens_its_entries_on_top_and_clicking_one_chooses_it_and_closes_the_list()
    {
        var (ui, dropdown, changes) = NewDropdown("English", "Русский", "Deutsch");
        ui.Click(270, 700);
        Assert.True(dropdown.IsExpanded);
        // The open list's first child holds one child per option, and each of these has its text
        // as first child.
        var entries = dropdown.OpenList!.Transform.GetChild(0);
        Assert.Equal(3, entries.ChildCount);
        Assert.Equal("Русский", entries.GetChild(1).GetChild(0).SceneObject.GetComponent<UIText>()!.Text);

        // The entry's position is taken from the layout while the list is open, so the click hits
        // it wherever the list was placed.
        var second = entries.GetChild(1).SceneObject.GetComponent<RectTransform>()!.WorldRect.Center;
        ui.Click(second.X, second.Y);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], changes);
        Assert.Equal("Русский", dropdown.CaptionText!.Text);
    }

    [Fact]
    public void A_click_beside_the_open_list_closes_it_without_a_change_and_a_disabled_dropdown_closes_its_list()
    {
        var (ui, dropdown, changes) = NewDropdown("English", "Русский");
        ui.Click(270, 700);
        // This point lies far from both the dropdown and its list.
        ui.Click(20, 20);
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(changes);

        ui.Click(270, 700);
        dropdown.SceneObject.SetActive(false);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_mark_while_on_and_can_be_set_without_notification()
    {
        var ui = new UITestScene();
        var rect = ui.Add("Music", null, Vector2.Zero, new Vector2(270, 480), new Vector2(60, 60));
        rect.SceneObject.AddComponent<UIImage>();
        var mark = ui.Scene.CreateObject("Tick", rect.Transform);
        var toggle = rect.SceneObject.AddComponent<UIToggle>();
        toggle.Mark = mark;
        // Starts from a known state, before the listener is added, so that the two clicks give
        // exactly true and then false.
        toggle.SetIsOnWithoutNotify(false);
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        ui.Click(270, 480);
        Assert.True(toggle.IsOn);
        Assert.True(mark.ActiveSelf);
        ui.Click(270, 480);
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], values);
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void A_long_text_wraps_between_words_and_a_single_line_shrinks_to_fit_its_width()
    {
        var ui = new UITestScene();
        var rect = ui.Add("Message", null, Vector2.Zero, new Vector2(270, 480), new Vector2(220, 400));
        var text = rect.SceneObject.AddComponent<UIText>();
        text.FontSize = 20f;
        text.Overflow = TextOverflow.Wrap;
        text.Text = "one two three four five six seven";

        // 11 units per character at size 20: 20 characters fit a line of 220.
        Assert.Equal(["one two three four", "five six seven"], text.Lines);
        Assert.Equal(20f, text.LayoutFontSize);

        text.Overflow = TextOverflow.Shrink;
        Assert.Equal(["one two three four five six seven"], text.Lines);
        // The whole text has 33 characters, so the size must fall to about 12.1. The half unit on
        // top allows for rounding.
        Assert.True(text.LayoutFontSize * 0.55f * 33 <= 220.5f, $"shrunk size {text.LayoutFontSize} should fit 33 characters in 220 units");
        // The preferred width is still measured at the full size of 20, not at the shrunk one.
        Assert.Equal(33 * 11f, text.PreferredWidth, 3);
    }

    [Fact]
    public void A_text_without_spaces_breaks_between_characters_but_no_line_starts_with_a_mark_that_closes_or_lengthens()
    {
        var ui = new UITestScene();
        var rect = ui.Add("Message", null, Vector2.Zero, new Vector2(270, 480), new Vector2(44, 400));
        var text = rect.SceneObject.AddComponent<UIText>();
        text.FontSize = 20f;
        text.Overflow = TextOverflow.Wrap;

        // Four characters fit a line; the long-vowel mark stays with the kana before it.
        text.Text = "新しいゲーム";
        // Filling the first line with four characters would put the long-vowel mark at the start
        // of the second, so the line ends after three.
        Assert.Equal(["新しい", "ゲーム"], text.Lines);

        // A comma that would start the second line takes the character before it along.
        text.Text = "开始新游戏，好吗";
        // Here the comma is the sixth character and falls inside the second line, so the first
        // line can take its full four.
        Assert.Equal(["开始新游", "戏，好吗"], text.Lines);
        text.Text = "开始新游，戏";
        // Now the comma is the fifth character and would start the second line, so the character
        // before it moves down and three remain above.
        Assert.Equal(["开始新", "游，戏"], text.Lines);
    }

    [Fact]
    public void A_word_wider_than_the_line_shrinks_the_text_instead_of_being_cut()
    {
        var ui = new UITestScene();
        var rect = ui.Add("Button", null, Vector2.Zero, new Vector2(270, 480), new Vector2(100, 60));
        var text = rect.SceneObject.AddComponent<UIText>();
        text.FontSize = 20f;
        text.Overflow = TextOverflow.Wrap;
        text.Text = "Recommencer la partie";

        Assert.Contains("Recommencer", text.Lines);
        // The word has 11 characters and needs 121 units at size 20, so the size has to drop to
        // about 16.5 to fit 100.
        Assert.True(text.LayoutFontSize < 20f && text.LayoutFontSize * 0.55f * 11 <= 100.5f, $"the text should shrink until the word fits, it is at {text.LayoutFontSize}");

        // Only at the smallest size a word that still cannot fit is cut.
        text.MinFontScale = 1f;
        // With no shrinking allowed, 9 characters of 11 units fit into 100, so the word is cut
        // after its ninth letter and the rest wraps as usual.
        Assert.Equal(["Recommenc", "er la", "partie"], text.Lines);
    }

    [Fact]
    public void A_text_with_a_localized_text_component_shows_the_term_in_the_current_language()
    {
        var ui = new UITestScene();
        var table = TermTable.Parse("@languages en de\n[Menu/Play]\nen = Play\nde = Spielen\n");
        var package = new LocalizationPackage("en", table);
        var obj = ui.Scene.CreateObject("Label", ui.Canvas.Transform);
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<UIText>();
        obj.AddComponent<LocalizedText>().Init(package, "Menu/Play");

        Assert.Equal("Play", text.Text);
        package.CurrentLanguageCode = "de";
        // The label follows the language change at once; no frame is run in between.
        Assert.Equal("Spielen", text.Text);
    }

    [Fact]
    public void A_mirrored_widget_swaps_sides_while_the_language_is_right_to_left_and_comes_back_after()
    {
        var ui = new UITestScene();
        var package = new LocalizationPackage("en", TermTable.Parse("@languages en ar\n[A]\nen = a\nar = b\n"));
        var rect = ui.Add("Label", null, Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.25f, 0.5f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(10f, 0f);
        var mirror = rect.SceneObject.AddComponent<RightToLeftMirror>();
        mirror.Init(package);
        // The canvas is 540 wide: the anchor at a quarter gives 135, the offset adds 10, and with
        // a pivot of 0 this is the left edge.
        Assert.Equal(145f, rect.WorldRect.X, 3);

        package.CurrentLanguageCode = "ar";
        Assert.True(mirror.IsMirrored);
        // The distance of 145 now counts from the right side, so the left edge is at 540 - 145 -
        // 100 = 295.
        Assert.Equal(540f - 145f - 100f, rect.WorldRect.X, 3);

        package.CurrentLanguageCode = "en";
        Assert.Equal(145f, rect.WorldRect.X, 3);
    }
}
